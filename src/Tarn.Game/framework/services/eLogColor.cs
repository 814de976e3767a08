/*
 * Pins each colour name to a number, so reordering members changes none.
 */
namespace Tarn;

public enum eLogColor
{
    BLACK = 0,
    RED = 1,
    YELLOW = 2,
    BLUE = 3,
    GRAY = 4,
    GREEN = 5,
    CYAN = 6,
    CLEAR = 7,
    WHITE = 8,
}
