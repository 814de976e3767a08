namespace Tarn;

/// <summary>Base of list-item entities.</summary>
public class KListItem_base : KObject
{
}
