/*
 * Numbers the asset kinds; Max equals the eight kinds before it.
 */
namespace Tarn;

public enum eAssetType
{
    AddressableAsset = 0,
    EngineResources = 1,
    AssetBundle = 2,
    KBinary = 3,
    RawBinary = 4,
    Text = 5,
    Json = 6,
    Xml = 7,
    Max = 8,
}
