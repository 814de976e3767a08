/*
 * Names the button that KWindow_MessageBox reports as the answer.
 */
namespace Tarn;

public enum eMessageBoxButton
{
    OK = 0,
    YES = 1,
    NO = 2,
}
