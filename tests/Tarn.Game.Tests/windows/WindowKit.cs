using Tarn.Engine.UI;

namespace Tarn.Game.Tests.windows;

/// <summary>The booted game with the window manager made, and helpers to await and to click like a pupil.</summary>
public sealed class WindowKit : IDisposable
{
    public GameKit Game { get; }
    public KWindowManager Manager { get; }
    public List<string> Sounds { get; } = new();

    public WindowKit()
    {
        Game = GameKit.Booted();
        Game.Host.Step();
        Manager = KWindowManager.Instance!;
        KWindowManager.PlayButtonSound = Sounds.Add;
    }

    public World World => Game.World;

    public T Await<T>(Func<Task<T>> start)
    {
        var task = Game.Host.Run(start);
        Assert.True(Game.Host.RunUntil(() => task.IsCompleted, 5f), "the task did not complete");
        return task.GetAwaiter().GetResult();
    }

    public static T ResultOf<T>(Task<T> done) => done.GetAwaiter().GetResult();

    public KWindow_MessageBox Show(eMessageBoxType type, string text, Action<eMessageBoxButton>? f = null)
    {
        Game.Host.Run(() => Manager.ShowMessageBox(type, text, f));
        Assert.True(Game.Host.RunUntil(() => Manager.MessageBox.Exists() && Manager.MessageBox.SceneObject.ActiveSelf, 5f));
        return Manager.MessageBox!;
    }

    /// <summary>Presses and releases the pointer over the centre of <paramref name="target"/>, through the engine's input.</summary>
    public void Click(SceneObject target)
    {
        var r = target.GetComponent<RectTransform>()!.ScreenRect;
        Game.Host.Input.Next().Click(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Game.Host.Step(3);
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
