/*
 * Covers the general helpers on KUtil: type and enumeration lookup, random draws, angles, colour
 * packing, text scanning, blocking routines, and calls to processes and windows. The random tests
 * replace the static generator with a seeded one to make their draws repeatable, and Dispose puts
 * the saved one back. Tests that depend on the operating system return early where they do not
 * apply.
 */
using Tarn.Engine.Logging;
using Tarn.Game.Tests.Framework;

namespace Tarn.Game.Tests.Services;

public sealed class ToolboxTests : FrameworkTest, IDisposable
{
    /// <summary>
    /// Taken when the test object is built, before a test can swap the shared generator.
    /// </summary>
    private readonly Random _saved = KUtil.random;

    [Fact]
    public void Type_lookup_finds_types_of_any_loaded_module_and_caches_only_hits()
    {
        // the engine's types are not in the caller's module, so the platform lookup alone misses them
        Assert.Null(Type.GetType("Tarn.Engine.Core.SceneObject"));

        // Finding it takes a search through the loaded modules, and the hit is then stored in
        // TypeLookup under the full name.
        Assert.Same(typeof(SceneObject), KUtil.GetType("Tarn.Engine.Core.SceneObject"));
        Assert.Same(typeof(SceneObject), KUtil.TypeLookup["Tarn.Engine.Core.SceneObject"]);
        Assert.Same(typeof(KFile), KUtil.GetGlobalType("KFile"));

        Assert.Null(KUtil.GetType("Tarn.NoSuchType"));
        // A stored miss would keep hiding a type whose module is loaded later, so failures must
        // stay out of the cache.
        Assert.False(KUtil.TypeLookup.ContainsKey("Tarn.NoSuchType"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_type_name_logs_an_error_and_gives_nothing(string? name)
    {
        Assert.Null(KUtil.GetType(name));
        Assert.True(Log.Contains("[ERROR] type_name is null.", LogLevel.Error));
    }

    [Fact]
    public void Enumeration_names_parse_in_any_case_and_fall_back_to_the_default()
    {
        Assert.Equal(eEaseCurveType.EaseOutBounce, KUtil.ParseEnum<eEaseCurveType>("easeoutbounce"));
        Assert.Equal(eEaseCurveType.Max, KUtil.ParseEnum("nope", eEaseCurveType.Max));
        // The platform's enumeration parser accepts any number, even one with no member. Here 77
        // has to fall back to the default instead.
        Assert.Equal(eEaseCurveType.Max, KUtil.ParseEnum("77", eEaseCurveType.Max));
    }

    [Fact]
    public void RandomRange_keeps_integers_below_the_maximum_and_floats_within_both_ends()
    {
        // With a fixed seed the thousand draws are the same in each run, so the check that each
        // possible integer turns up cannot fail by chance.
        KUtil.random = new Random(1234);
        var ints = Enumerable.Range(0, 1000).Select(_ => KUtil.RandomRange(0, 3)).ToHashSet();
        // Ends given in the wrong order are swapped, and the larger one stays excluded: 5 and 2
        // give 2, 3 or 4.
        var swapped = Enumerable.Range(0, 1000).Select(_ => KUtil.RandomRange(5, 2)).ToHashSet();
        var floats = Enumerable.Range(0, 1000).Select(_ => KUtil.RandomRange(2f, 5f)).ToArray();

        Assert.Equal([0, 1, 2], ints.Order());
        Assert.Equal([2, 3, 4], swapped.Order());
        // Equal ends leave no integer below the maximum, so the value itself is returned.
        Assert.Equal(7, KUtil.RandomRange(7, 7));
        Assert.All(floats, f => Assert.InRange(f, 2f, 5f));
    }

    [Fact]
    public void Ground_points_lie_in_the_ring_at_the_centre_height()
    {
        KUtil.random = new Random(99);
        var center = new Vector3(10, 3, -4);

        for (int i = 0; i < 500; i++)
        {
            var p = KUtil.RandomVectorXZ(center, 1f, 2f);
            Assert.Equal(3f, p.Y);
            // The small margin allows for float rounding in the distance. The height is compared
            // exactly because it is copied from the centre.
            Assert.InRange(KUtil.DistanceXZ(p, center), 1f - 1e-4f, 2f + 1e-4f);
        }
    }

    [Fact]
    public void A_seeded_generator_repeats_its_draws()
    {
        KUtil.random = new Random(5);
        var first = KUtil.RandomValues(5, 0, 10);
        KUtil.random = new Random(5);

        Assert.Equal(first, KUtil.RandomValues(5, 0, 10));
        // The draws are made without repeats: five values out of the ten from 0 to 9, with the
        // maximum excluded.
        Assert.Equal(5, first.Distinct().Count());
        Assert.All(first, v => Assert.InRange(v, 0, 9));
    }

    [Fact]
    public void Shuffle_reorders_in_place_and_keeps_every_element()
    {
        // A shuffle may by chance return the starting order. The seed makes the two inequality
        // checks below repeatable.
        KUtil.random = new Random(7);
        var array = Enumerable.Range(0, 50).ToArray();
        var list = Enumerable.Range(0, 50).ToList();

        KUtil.Shuffle(array);
        KUtil.Shuffle(list);

        Assert.Equal(Enumerable.Range(0, 50), array.Order());
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), array);
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }

    /// <summary>
    /// The difference is wrapped first: from 350 to 10 it is +20, not -340, so half the way is 360.
    /// The result itself is not wrapped, as 360 and -90 show, and a rate of 2 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 1f, -90f)]
    [InlineData(90f, 180f, 2f, 180f)]
    public void LerpAngle_goes_the_short_way_round(float a, float b, float t, float expected) =>
        Assert.Equal(expected, KUtil.LerpAngle(a, b, t), 4);

    /// <summary>
    /// The full range includes 0 but not 360, so 720 gives 0. The inner range keeps 180 as it is,
    /// and -540 lands on 180, not on -180.
    /// </summary>
    [Theory]
    [InlineData(270f, 270f, -90f)]
    [InlineData(-90f, 270f, -90f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(-540f, 180f, 180f)]
    public void Angles_wrap_into_0_to_360_and_minus_180_to_180(float angle, float full, float inner)
    {
        Assert.Equal(full, KUtil.RestrictAngle(angle), 4);
        Assert.Equal(inner, KUtil.RestrictInnerAngle(angle), 4);
    }

    [Fact]
    public void Yaw_angles_turn_clockwise_from_forward()
    {
        var forward = Vector3.UnitZ;

        // The angle is signed by the turn from the first vector towards +X, so the opposite side
        // gives 270 and not 90.
        Assert.Equal(90f, KUtil.Angle360(forward, Vector3.UnitX), 3);
        Assert.Equal(270f, KUtil.Angle360(forward, -Vector3.UnitX), 3);
        Assert.Equal(180f, KUtil.Angle360(Vector3.UnitX, -Vector3.UnitX), 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, KUtil.AngleToDirection(90f)) < 1e-5f);
        // The angle is wrapped before it is limited: -370 becomes -10, which lies inside the
        // limits. Clamping first would give -60.
        Assert.Equal(-10f, KUtil.ClampAngle(-370f, -60f, 60f), 4);
        Assert.Equal(60f, KUtil.ClampAngle(100f, -60f, 60f), 4);
        Assert.Equal(45f, KUtil.RestrictAngleBetween(405f, -60f, 60f), 4);
    }

    [Fact]
    public void Colours_pack_as_rgba_and_unpack_to_the_same_bytes()
    {
        // Red sits in the highest byte and alpha in the lowest, so 0x11 is red and 0x44 is alpha.
        var c = KUtil.IntToColor32(unchecked((int)0x11223344));
        Assert.Equal(new Color32(0x11, 0x22, 0x33, 0x44), c);
        // The constant is above the int range, hence the unchecked cast. The green value 128 / 255
        // must come back as exactly 0x80.
        Assert.Equal(unchecked((int)0xFF8000FF), KUtil.ColorToInt(new Color(1f, 128 / 255f, 0f, 1f)));
        Assert.Equal(unchecked((int)0x11223344), KUtil.ColorToInt(KUtil.IntToColor(unchecked((int)0x11223344))));
    }

    [Fact]
    public void Sscanf_reads_numbers_and_words_until_the_text_stops_matching()
    {
        Assert.Equal(new object[] { 3, 1.5f, "fire" }, KUtil.Sscanf("lv 3: 1.5 fire", "lv %d: %f %s"));
        // Scanning stops at the x but keeps what was read before it, so the result holds one value
        // instead of being empty.
        Assert.Equal(new object[] { 12 }, KUtil.Sscanf("12-x", "%d-%d"));
        Assert.True(KUtil.Sscanf("x=-7", "x=%d", out int n));
        Assert.Equal(-7, n);
        Assert.False(KUtil.Sscanf("abc", "%d", out int _));
    }

    [Fact]
    public void WaitRoutine_runs_nested_routines_to_the_end_and_skips_engine_time_waits()
    {
        var steps = new List<string>();
        // The null yield must not end the routine: "inner end" has to be reached before the outer
        // routine goes on.
        System.Collections.IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner end");
        }
        System.Collections.IEnumerator Outer()
        {
            steps.Add("start");
            // Engine time does not pass while the call blocks, so this wait is skipped with a log
            // line and the test does not take 100 seconds.
            yield return new WaitSeconds(100f);
            yield return Inner();
            steps.Add("end");
        }

        KUtil.WaitRoutine(Outer());

        Assert.Equal(["start", "inner", "inner end", "end"], steps);
        Assert.True(Log.Contains("Skipped call to WaitForSeconds. Use WaitForSecondsRealtime instead."));
    }

    [Fact]
    public void ExecuteProcess_passes_arguments_as_they_are_without_a_shell()
    {
        // The test needs the Unix touch program and does nothing on a system without it.
        if (OperatingSystem.IsWindows() || !File.Exists("/usr/bin/touch")) return;
        string dir = Directory.CreateTempSubdirectory("tarn-exec-").FullName;
        try
        {
            // a shell would split this at the separators and substitute the $(...)
            string name = Path.Combine(dir, "a; b $(echo c) | d");

            using var p = KUtil.ExecuteProcess("/usr/bin", "touch", name)!;
            p.WaitForExit();

            Assert.Equal(0, p.ExitCode);
            Assert.True(File.Exists(name));
            // A name split into several arguments would have created more than one file.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ExecuteProcess_of_a_missing_program_logs_and_gives_nothing()
    {
        // The random part makes sure that no program of this name exists.
        Assert.Null(KUtil.ExecuteProcess(Path.GetTempPath(), "no-such-program-" + Guid.NewGuid().ToString("N")));
        Assert.Contains(Errors, e => e.Message.StartsWith("Could not start"));
    }

    [Fact]
    public void Window_calls_report_not_supported_off_windows()
    {
        // Only the fallback path is checked: off Windows the calls return zero, false or the given
        // default, and log a warning instead of throwing.
        if (OperatingSystem.IsWindows()) return;

        Assert.Equal(IntPtr.Zero, KUtil.FindWindow(null, "Tarn"));
        Assert.False(KUtil.GetWindowRect(IntPtr.Zero, out var rect));
        Assert.Equal(default, rect);
        Assert.False(KUtil.SetWindowRect(IntPtr.Zero, new WinRect { Right = 10, Bottom = 10 }));
        Assert.Equal(IntPtr.Zero, KUtil.GetWinHandle());
        Assert.True(Log.Contains("FindWindow is not supported on this system.", LogLevel.Warning));
        Assert.Equal("fallback", KUtil.ReadIniString("s", "k", "fallback", "x.ini"));
    }

    [Fact]
    public void Processes_are_found_by_name()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        // The test's own process is certain to be running, whatever its host is called.
        Assert.True(KUtil.IsRunningProcess(self.ProcessName));
        Assert.False(KUtil.IsRunningProcess("no-such-process-" + Guid.NewGuid().ToString("N")));
    }

    public new void Dispose()
    {
        KUtil.random = _saved;
        base.Dispose();
    }
}
