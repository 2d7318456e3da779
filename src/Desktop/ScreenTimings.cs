using System.Diagnostics;
using Showroom.Engine;

namespace Showroom.Desktop;

/// <summary>
/// Writes to the log when pictures first reach the screen: the first frame after the program started,
/// and the first frame of every scene after its load was asked for (what a user waits for when switching
/// from the 3D viewer to AR and back).
/// </summary>
internal sealed class ScreenTimings
{
    private readonly Action<Scene, LoadSceneMode> _onLoaded;
    private bool _firstShown;
    private Scene? _waiting;

    public ScreenTimings(SceneManagerState scenes)
    {
        _onLoaded = (scene, _) => { if (scene.LoadRequestedAt != 0) _waiting = scene; };
        scenes.SceneLoaded += _onLoaded;
    }

    /// <summary>Call right after a frame was handed to the screen.</summary>
    public void FrameShown()
    {
        if (!_firstShown)
        {
            _firstShown = true;
            try
            {
                var started = Process.GetCurrentProcess().StartTime;
                Log.Info($"Desktop: first frame on screen {(DateTime.Now - started).TotalSeconds:0.00} s after the program started");
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        }
        if (_waiting is { } scene)
        {
            _waiting = null;
            Log.Info($"Desktop: '{scene.Name}' on screen {Stopwatch.GetElapsedTime(scene.LoadRequestedAt).TotalMilliseconds:0} ms after its load was asked for");
        }
    }
}
