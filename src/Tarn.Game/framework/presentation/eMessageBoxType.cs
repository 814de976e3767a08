/*
 * Chooses which buttons KWindow_MessageBox.SetType switches on.
 */
namespace Tarn;

public enum eMessageBoxType
{
    None = 0,
    OK = 1,
    YESNO = 2,
}
