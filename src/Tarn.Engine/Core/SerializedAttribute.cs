namespace Tarn.Engine.Core;

/// <summary>Marks a non-public field as a setting: it is copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute;

/// <summary>Marks a public field as runtime state: it is not copied when an object is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;

/// <summary>Assets (meshes, clips, textures) are shared by reference between a template and its clones.</summary>
public interface ISharedAsset;
