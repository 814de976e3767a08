/*
 * Switches a whole group of sibling buttons off and later on again. SetGroupButton indexes the
 * window's buttons by parent name, DisableGroupButton finds the group of the selected UI element
 * and remembers its name, and EnableGroupButton restores the group under that name.
 */
using Tarn.Engine.UI;

namespace Tarn;

// Button groups: buttons grouped by the name of their parent, so pressing one can switch off its siblings.
public partial class KWindow_base
{
    private readonly Dictionary<string, List<Button>> _button_groups = new(StringComparer.Ordinal);
    private string _disable_group_name = "";

    public void SetGroupButton()
    {
        _button_groups.Clear();
        foreach (var b in GetComponentsInChildren<Button>())
        {
            var parent = b.Transform.Parent;
            if (parent is null) continue;
            string name = parent.SceneObject.Name;
            // The key is the name, not the parent object: two parents both called "Row" share one
            // list and are switched together.
            if (!_button_groups.TryGetValue(name, out var list)) _button_groups[name] = list = new List<Button>();
            list.Add(b);
        }
    }

    /// <summary>Makes the group of the currently selected UI element not interactable.</summary>
    public void DisableGroupButton()
    {
        var world = World;
        if (world is null) return;
        var selected = UiSystem.Of(world).Events.SelectedObject;
        if (!selected.Exists()) return;
        var parent = selected.Transform.Parent;
        if (parent is null) return;
        string name = parent.SceneObject.Name;
        // An unknown name rebuilds the index, which covers the first call and parents added since
        // the last one.
        if (!_button_groups.ContainsKey(name)) SetGroupButton();
        if (!_button_groups.TryGetValue(name, out var group)) return;
        foreach (var b in group)
            if (b.Exists()) b.Interactable = false;
        _disable_group_name = name;
    }

    public void EnableGroupButton()
    {
        if (!string.IsNullOrEmpty(_disable_group_name) && _button_groups.TryGetValue(_disable_group_name, out var group))
            foreach (var b in group)
                if (b.Exists()) b.Interactable = true;
        _disable_group_name = "";
    }
}
