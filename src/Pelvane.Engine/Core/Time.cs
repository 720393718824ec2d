namespace Pelvane.Engine;

/// <summary>Frame and physics-step time. Everything scaled unless it says real/unscaled.</summary>
public static class Time
{
    private static float fixedStep = 1f / 60f;
    private static float scale = 1f;

    /// <summary>Scaled duration of this frame; equals <see cref="FixedStep"/> inside a physics step.</summary>
    public static float Delta { get; internal set; }
    public static float UnscaledDelta { get; internal set; }
    public static float Scale { get => scale; set => scale = MathF.Max(0f, value); }
    /// <summary>Scaled seconds per physics step (default 1/60).</summary>
    public static float FixedStep { get => fixedStep; set => fixedStep = Math.Clamp(value, 0.0001f, 1f); }
    /// <summary>Scaled seconds since start.</summary>
    public static float Now { get; internal set; }
    /// <summary>Real seconds since start.</summary>
    public static float RealNow { get; internal set; }
    public static float SinceSceneLoad => Now - sceneLoadAt;
    public static float RealSinceSceneLoad => RealNow - sceneLoadRealAt;
    public static bool InStep { get; internal set; }
    public static int FrameCount { get; internal set; }
    /// <summary>Counts frames as they begin (FrameCount counts them as they end).</summary>
    public static int FrameIndex { get; internal set; }
    public static int StepCount { get; internal set; }
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>How far the next physics step is, in steps (0..1), for smooth drawing between steps.</summary>
    public static float StepAlpha { get; internal set; }

    private static float sceneLoadAt, sceneLoadRealAt;
    internal static void SceneLoaded() { sceneLoadAt = Now; sceneLoadRealAt = RealNow; }

    internal static void Reset()
    {
        fixedStep = 1f / 60f; scale = 1f;
        Delta = UnscaledDelta = Now = RealNow = StepAlpha = 0f;
        InStep = false; FrameCount = StepCount = FrameIndex = 0; TargetFrameRate = 60;
        sceneLoadAt = sceneLoadRealAt = 0f;
    }
}
