namespace Showroom.Engine.Hosting;

/// <summary>
/// Runs real frames without a window: a manual clock, scripted input and the same frame code the
/// window runs. Every scene test uses one; disposing it ends the runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public ManualClock Clock { get; } = new();
    public ScriptedInput Input { get; } = new();
    public EngineRuntime Runtime { get; }

    /// <summary>Frame length used by <see cref="Step"/> when none is given.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    public HeadlessHost(string? assetsRoot = null, Action<EngineOptions>? configure = null)
    {
        var options = new EngineOptions { Clock = Clock, AssetsRoot = assetsRoot, Headless = true };
        configure?.Invoke(options);
        Runtime = new EngineRuntime(options);
        var input = Runtime.GetSystem<InputSystem>();
        if (input is not null) input.Backend = Input;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each (default <see cref="FrameSeconds"/>).</summary>
    public void Step(int frames = 1, float? seconds = null)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(seconds ?? FrameSeconds);
            Runtime.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Requests a replacing load and runs the frame that performs it.</summary>
    public void LoadScene(string name)
    {
        Runtime.Scenes.LoadScene(name);
        Step();
    }

    /// <summary>Plays an input script into this host's frames (in front of <see cref="Input"/>); screenshots are skipped.</summary>
    public InputScriptPlayer PlayScript(InputScript script) => InputScriptPlayer.Attach(Runtime, script);

    // ---- pointer and keys, in bottom-left pixels ----

    public void PointerDown(float x, float y, int button = 0) { Input.MoveMouse(x, y); Input.PressButton(button); }
    public void PointerMove(float x, float y) => Input.MoveMouse(x, y);
    public void PointerUp(int button = 0) => Input.ReleaseButton(button);

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Click(float x, float y, int button = 0)
    {
        PointerDown(x, y, button); Step();
        PointerUp(button); Step();
    }

    /// <summary>Key down for one frame, then up for one frame.</summary>
    public void PressKey(KeyCode key)
    {
        Input.KeyDown(key); Step();
        Input.KeyUp(key); Step();
    }

    public void Dispose() => Runtime.Dispose();
}
