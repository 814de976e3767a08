using System.Numerics;
using Tarn.Engine.Core;

namespace Tarn.Engine.UI;

/// <summary>
/// The world's UI: the screen size, the text measurer, the enabled canvases, the layout pass, the
/// draw list built at the drawing point of each frame, the immediate-mode GUI list, and the event
/// system (added with it). Canvases draw in ascending sort order (ties in enabling order), each
/// one's widgets in hierarchy order; hit tests see the exact reverse.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private List<RaycastResult>? _hitSink;
    private Vector2 _hitPoint;

    public static UiSystem Of(World world) => world.GetOrAddSystem<UiSystem>();

    public UiScreen Screen { get; } = new();

    public ITextMeasurer TextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    private float _textScale = 1f;

    /// <summary>
    /// A reader's larger text: every text grows by up to this factor, as far as it still fits its
    /// box, and never below its own size. 1 is the normal size.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    public EventSystem Events { get; private set; } = null!;

    /// <summary>Every visible widget of every canvas, rebuilt at the drawing point of each frame.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>What the GUI passes drew this frame; cleared when the next frame begins.</summary>
    public UiDrawList GuiList { get; } = new();

    /// <summary>When false the draw list is only built on demand (<see cref="BuildDrawList"/>).</summary>
    public bool BuildEveryFrame { get; set; } = true;

    internal GuiState Gui { get; } = new();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    protected override void OnAttached() => Events = World.GetSystem<EventSystem>() ?? World.AddSystem(new EventSystem());

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public override void BeginFrame()
    {
        int before = GuiList.Count;
        GuiList.Reset();
        GuiList.TrimStale(before);
        Gui.Reset();
    }

    public override void Render()
    {
        if (BuildEveryFrame) BuildDrawList();
    }

    /// <summary>The root canvases that draw, in drawing order.</summary>
    public IReadOnlyList<Canvas> OrderedCanvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // insertion keeps enabling order among equal sort orders
            int i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].SortOrder > c.SortOrder) i--;
            _ordered.Insert(i, c);
        }
        return _ordered;
    }

    /// <summary>Brings every rectangle and text layout of the drawing canvases up to date.</summary>
    public void UpdateLayout()
    {
        var canvases = OrderedCanvases();
        for (int i = 0; i < canvases.Count; i++) LayoutTree(canvases[i].Transform);
    }

    private static void LayoutTree(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var comps = so.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: r.EnsureComputed(); break;
                case Text text when text.IsActiveAndEnabled: text.EnsureLayout(); break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) LayoutTree(t.GetChild(i));
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the current scene; reuses its buffer.</summary>
    public UiDrawList BuildDrawList()
    {
        int before = DrawList.Count;
        DrawList.Reset();
        var canvases = OrderedCanvases();
        for (int i = 0; i < canvases.Count; i++)
            Walk(canvases[i].Transform, new UiDrawContext(this, 1f, true, false, default, UiShape.Rect), DrawList, canvases[i]);
        DrawList.TrimStale(before);
        return DrawList;
    }

    /// <summary>Every raycast target under a window pixel, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        _hitSink = results;
        _hitPoint = screenPoint;
        try
        {
            var canvases = OrderedCanvases();
            for (int i = 0; i < canvases.Count; i++)
                Walk(canvases[i].Transform, new UiDrawContext(this, 1f, true, false, default, UiShape.Rect), null, canvases[i]);
        }
        finally { _hitSink = null; }
        results.Reverse();
    }

    // One walk serves drawing (list given) and hit testing (list null): both must see the same
    // widgets in the same order, or a pupil would press something other than what is drawn.
    private void Walk(Transform t, UiDrawContext ctx, UiDrawList? list, Canvas canvas, bool blocks = true)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var comps = so.ComponentList;
        float alpha = ctx.Alpha;
        bool interactable = ctx.Interactable;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksRaycasts; }
                else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
            }
            else if (c is Mask m && m.IsActiveAndEnabled) mask = m;
        }
        if (list is not null && alpha <= 0f) return; // nothing below can show
        ctx = new UiDrawContext(this, alpha, interactable, ctx.HasMask, ctx.Mask, ctx.MaskShape);

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            // a hidden mask graphic only shapes the mask: it is neither drawn nor hit
            if (mask is not null && !mask.ShowMaskGraphic) continue;
            if (list is not null) gr.Populate(list, ctx);
            else if (blocks && gr.RaycastTarget && HitsGraphic(gr, ctx)) _hitSink!.Add(new RaycastResult(gr, canvas));
        }

        if (mask is not null)
        {
            var rect = mask.GetOrAddRectTransform().ScreenRect;
            var shape = mask.Shape;
            if (list is not null)
            {
                ref var push = ref list.Add(UiDrawKind.PushClip);
                push.Rect = rect;
                push.ClipShape = shape;
                push.Source = mask;
            }
            ctx = new UiDrawContext(this, alpha, interactable, true, rect, shape);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), ctx, list, canvas, blocks);
        if (mask is not null && list is not null)
        {
            ref var pop = ref list.Add(UiDrawKind.PopClip);
            pop.Source = mask;
        }
    }

    private bool HitsGraphic(Graphic g, in UiDrawContext ctx)
    {
        var p = _hitPoint;
        if (g is Image { CutoutMask: true })
        {
            // the focus overlay catches the pointer everywhere but in its hole
            return g.HitTest(p) && !(ctx.HasMask && InShape(ctx.Mask, ctx.MaskShape, p));
        }
        if (ctx.HasMask && !InShape(ctx.Mask, ctx.MaskShape, p)) return false;
        return g.HitTest(p);
    }

    private static bool InShape(Rect r, UiShape shape, Vector2 p)
    {
        if (!r.Contains(p)) return false;
        if (shape == UiShape.Rect) return true;
        var c = r.Center;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        if (rx <= 0f || ry <= 0f) return false;
        float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}
