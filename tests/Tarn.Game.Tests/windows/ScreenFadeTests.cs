/*
 * Checks two kinds of fading: the root's full-screen image, and the splash layer that leads to the
 * next scene. The root tests start fades with callbacks, step the host and compare the image's
 * alpha, its active flag and the order of the callbacks. The splash tests sample the layer's alpha
 * after each frame until a registered scene notes that it was loaded. Time moves on by stepping
 * the host, so the expected values follow from the frame time and the number of steps.
 */
using Tarn.Engine.UI;

namespace Tarn.Game.Tests.windows;

public class RootFadeTests : IDisposable
{
    private readonly GameKit _kit = GameKit.Booted();
    private readonly EmRoot _root;
    private readonly Image _image;

    public RootFadeTests()
    {
        // One frame runs before the root and its image are read, so the tests start from the state
        // after the first update.
        _kit.Host.Step();
        _root = EmRoot.Instance!;
        _image = _root.GameSetting.FadeInOutImage!;
    }

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void TheFadeImageCoversTheWholeScreenOnItsOwnCanvas_HiddenAtBoot()
    {
        Assert.False(_image.SceneObject.ActiveSelf);
        Assert.Equal(0f, _image.Color.A);
        // The image is inactive at this point, so the search for its canvas has to include
        // inactive objects.
        var canvas = _image.SceneObject.GetComponentInParent<Canvas>(includeInactive: true)!;
        Assert.True(canvas.IsRootCanvas);
        _image.SceneObject.SetActive(true);
        Assert.Equal(canvas.RectTransform.ScreenRect, _image.RectTransform.ScreenRect);
    }

    /// <summary>
    /// With nothing to fade, the callback runs before FadeOut returns. The 1.5 s that follow
    /// outlast a one-second fade, so a fade started by mistake would show up as a second call.
    /// </summary>
    [Fact]
    public void FadeOutOfAHiddenImageCallsBackAtOnce()
    {
        int calls = 0;
        _root.FadeOut(() => calls++);
        Assert.Equal(1, calls);
        Assert.False(_image.SceneObject.ActiveSelf);
        _kit.Host.StepSeconds(1.5f);
        Assert.Equal(1, calls);
        Assert.Equal(0f, _image.Color.A);
    }

    [Fact]
    public void FadeInEasesInOverASecond_ThenFadeOutHidesTheImageAfterItsCallback()
    {
        var order = new List<string>();
        bool activeInFadeOutCallback = false;
        _root.FadeIn(() =>
        {
            order.Add("in");
            _root.FadeOut(() =>
            {
                order.Add("out");
                // The flag is read inside the callback because the image is already hidden by the
                // time the test can look.
                activeInFadeOutCallback = _image.SceneObject.ActiveSelf;
            });
        });
        Assert.True(_image.SceneObject.ActiveSelf);
        _kit.Host.StepSeconds(0.5f);
        // circular ease-in: 1 - sqrt(1 - t^2) at t = 0.5
        Assert.True(MathF.Abs(1f - MathF.Sqrt(0.75f) - _image.Color.A) < 0.03f, $"alpha {_image.Color.A}");
        Assert.Empty(order);
        // This brings the total to 1.05 s, past the end of the fade-in, whose callback starts the
        // fade-out. About 0.05 s into that, the curve gives 1 - sqrt(1 - 0.0025), roughly 0.001,
        // so alpha is still above 0.99.
        _kit.Host.StepSeconds(0.55f);
        Assert.Equal(["in"], order);
        Assert.True(_image.Color.A > 0.99f); // fully up; the fade-out eases in slowly
        Assert.True(_image.SceneObject.ActiveSelf);
        _kit.Host.StepSeconds(1.1f);
        Assert.Equal(["in", "out"], order);
        Assert.True(activeInFadeOutCallback);
        Assert.False(_image.SceneObject.ActiveSelf);
        Assert.Equal(0f, _image.Color.A);
    }

    [Fact]
    public void AFadeInWhileFadingOutTakesOver()
    {
        _root.FadeIn(null);
        _kit.Host.StepSeconds(1.1f);
        var calls = new List<string>();
        _root.FadeOut(() => calls.Add("out"));
        _kit.Host.StepSeconds(0.5f);
        _root.FadeIn(() => calls.Add("in"));
        // The 1.1 s cover the whole new fade and also the half second the old one had left, so an
        // "out" callback that survived would appear in the list.
        _kit.Host.StepSeconds(1.1f);
        Assert.Equal(["in"], calls);
        Assert.True(_image.SceneObject.ActiveSelf);
        Assert.Equal(1f, _image.Color.A);
    }

    /// <summary>
    /// Callers may wait on the callback to go on, so it must run even with no image, and here it
    /// does so without a single step.
    /// </summary>
    [Fact]
    public void WithoutAFadeImageTheFadesStillCallBack()
    {
        _root.GameSetting.FadeInOutImage = null;
        int calls = 0;
        _root.FadeIn(() => calls++);
        _root.FadeOut(() => calls++);
        Assert.Equal(2, calls);
    }
}

public class SplashTests : IDisposable
{
    private readonly GameKit _kit;
    /// <summary>
    /// Holds one frame number per load of the "Next" scene. Its count both ends the sampling loop
    /// and proves that the scene loaded once.
    /// </summary>
    private readonly List<int> _loadedAtFrame = new();

    public SplashTests() => _kit = GameKit.Empty();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The "Next" scene is registered before the splash exists, and its loader merely notes the
    /// frame. The group returned belongs to the live clone, not to the template.
    /// </summary>
    private CanvasGroup StartSplash(float duration, float show, float frameTime)
    {
        _kit.Host.FrameTime = frameTime;
        _kit.World.Scenes.Register("Next", w => _loadedAtFrame.Add(w.Clock.FrameCount));
        var splash = _kit.Host.Run(() => EngineObject.Instantiate(SplashTemplate.Build(duration, show, "Next")));
        return splash.GetComponentInChildren<CanvasGroup>()!;
    }

    // alpha after each frame, until the next scene has loaded
    private List<float> Run(CanvasGroup group, float maxSeconds)
    {
        var alphas = new List<float>();
        // The cap ends the loop if the scene never loads: 5 s at 0.07 s a frame gives 71 frames.
        // Alpha is sampled after each step, so the last value belongs to the frame that loaded the
        // scene.
        int frames = (int)(maxSeconds / _kit.Host.FrameTime);
        for (int i = 0; i < frames && _loadedAtFrame.Count == 0; i++)
        {
            _kit.Host.Step();
            alphas.Add(group.Alpha);
        }
        // Ten further frames give a repeated load the chance to show up in the list.
        _kit.Host.Step(10);
        return alphas;
    }

    /// <summary>
    /// The cases include fades that do not fill whole frames: 0.3 s at 0.07 s is about 4.3 frames,
    /// so alpha must be clamped to land on exactly 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 1f / 60f)]
    [InlineData(0.3f, 0.4f, 0.07f)]
    [InlineData(1f, 0f, 0.15f)]
    public void TheLayerFadesInToExactlyOne_IsHeld_FadesOutToExactlyZero_ThenTheNextSceneLoadsOnce(float duration, float show, float frameTime)
    {
        var group = StartSplash(duration, show, frameTime);
        Assert.Equal(0f, group.Alpha); // hidden until its scene starts
        var alphas = Run(group, 5f);

        Assert.Single(_loadedAtFrame);
        Assert.Equal(0f, alphas[^1]);
        // IndexOf gives -1 if 1 is missing, and 0 would mean a jump in the first frame; both fail
        // the next check.
        int peak = alphas.IndexOf(1f);
        Assert.True(peak > 0, "the fade-in never reached exactly 1");
        Assert.All(alphas.Take(peak), a => Assert.InRange(a, 0f, 1f));
        for (int i = 1; i <= peak; i++) Assert.True(alphas[i] >= alphas[i - 1]);
        int held = alphas.Skip(peak).TakeWhile(a => a == 1f).Count();
        // The small tolerance absorbs float rounding in frames times frame time. With a show time
        // of 0, any count passes.
        Assert.True(held * frameTime >= show - 1e-4f, $"held {held} frames");
        for (int i = peak + held; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1]);
        Assert.All(alphas.Skip(peak).SkipLast(1), a => Assert.True(a > 0f)); // loads only once hidden
    }

    [Fact]
    public void WithNoDurationTheLayerJumpsIn_IsHeld_ThenJumpsOutAndLoadsInTheSameFrame()
    {
        var group = StartSplash(0f, 0.5f, 0.1f);
        _kit.Host.Step();
        Assert.Equal(1f, group.Alpha);
        int held = 0;
        // Each pass checks for full alpha and then steps, so the fifth step is the one that hides
        // the layer and loads the scene. The limit of 20 stops an endless loop.
        while (_loadedAtFrame.Count == 0 && held < 20)
        {
            Assert.Equal(1f, group.Alpha);
            _kit.Host.Step();
            held++;
        }
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(5, held); // 0.5 s at 0.1 s a frame
        Assert.Single(_loadedAtFrame); // in the very step the layer went to 0
    }

    [Theory]
    [InlineData(0.15f, 0.25f, 1f / 60f)]
    [InlineData(0.2f, 0.3f, 0.1f)]
    [InlineData(0f, 0.2f, 1f / 30f)]
    public void TheNextScenesTemplateIsBuiltOnce_WhileTheTitleIsHeld_BeforeTheNextSceneLoads(float duration, float show, float frameTime)
    {
        var builds = new List<(int Frame, float Alpha)>();
        CanvasGroup? group = null;
        // The factory runs when the template is first built, not on registration. It reads the
        // group, which is assigned only after the splash has been instantiated, so a build during
        // instantiation would throw.
        _kit.World.Resources.Register("Test/Next", () =>
        {
            builds.Add((_kit.World.Clock.FrameCount, group!.Alpha));
            return SceneObject.CreateTemplate("Next");
        });
        _kit.Host.FrameTime = frameTime;
        _kit.World.Scenes.Register("Next", w => _loadedAtFrame.Add(w.Clock.FrameCount));
        group = _kit.Host.Run(() => EngineObject.Instantiate(SplashTemplate.Build(duration, show, "Next", "Test/Next")))
            .GetComponentInChildren<CanvasGroup>()!;

        var alphas = Run(group, 5f);

        var build = Assert.Single(builds);
        Assert.Equal(1f, build.Alpha); // fully shown: the fade-in has ended
        Assert.Single(_loadedAtFrame);
        // The strict comparison requires the build to fall in an earlier frame than the load.
        Assert.True(build.Frame < _loadedAtFrame[0], $"built at frame {build.Frame}, the next scene loaded at {_loadedAtFrame[0]}");
        Assert.Contains(1f, alphas);
    }

    [Fact]
    public void TheGameSplashShowsTheTitle_ThenLeadsToTheRootAndTheLobby()
    {
        // This test starts a host of its own through the real boot, so static state is reset
        // first.
        GameKit.ResetStatics();
        var host = Tarn.Engine.Hosting.HeadlessHost.Start(GameBoot.BootWithSplash);
        // The second segment of the template's path serves as the name of the splash object in the
        // world.
        var title = host.World.Find(SplashTemplate.Path.Split('/')[1])!.Transform.Find("Layer/Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("불꽃 소방대", title.Value);
        Assert.Null(EmRoot.Instance);
        Assert.False(host.World.Resources.IsBuilt(RootTemplate.Path)); // not before the splash's first frame
        // the root's template is built while the splash still shows, so the root comes up as the splash ends
        Assert.True(host.RunUntil(() => host.World.Resources.IsBuilt(RootTemplate.Path), 5f));
        Assert.NotNull(host.World.Find("Splash"));
        Assert.Null(EmRoot.Instance);
        // The lobby becoming current marks the end of the hand-over, after which the splash and
        // its title must be gone.
        Assert.True(host.RunUntil(() => KScene.Current is EmScene_Lobby, 5f));
        Assert.Null(host.World.Find("Splash"));
        Assert.True(title.IsDestroyed);
    }
}
