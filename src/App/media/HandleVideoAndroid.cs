/*
 * Runs one clip through a routine that sets up the player, waits frame by frame until it is
 * prepared, then shows its texture and plays. PlayVideo goes through StopVideo first, so a restart
 * cancels a preparation still under way. The handle in videoC makes that cancelling possible, and
 * prepareComplete turns true only once playback was requested.
 */
using System.Collections;
using Showroom.Engine;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;

/// <summary>Prepares and plays one muted clip into a raw image (bound to play and stop in scene data).</summary>
public class HandleVideoAndroid : Behaviour
{
    public RawImage? rawImage;
    public VideoClip? videoToPlay;
    public VideoPlayer? videoPlayer;
    private Routine? videoC;
    public bool prepareComplete;

    public void PlayVideo()
    {
        StopVideo();
        // On an inactive or disabled component the call ends here, with the earlier playback
        // already stopped.
        if (!IsActiveAndEnabled || !SceneObject.ActiveInHierarchy) return;
        Application.RunInBackground = true;
        videoC = StartRoutine(Prepare());
    }

    public void StopVideo()
    {
        prepareComplete = false;
        if (videoC is not null) { StopRoutine(videoC); videoC = null; }
        if (videoPlayer is not null && videoPlayer) videoPlayer.Stop();
        GC.Collect();
    }

    private IEnumerator Prepare()
    {
        var vp = videoPlayer;
        if (vp is null || !vp) { Log.Error($"HandleVideoAndroid on {SceneObject.Path}: no video player is set"); yield break; }
        vp.PlayOnAwake = false;
        vp.Source = VideoSource.VideoClip;
        vp.AudioOutputMode = VideoAudioOutputMode.None;
        vp.Clip = videoToPlay;
        vp.Prepare();
        while (!vp.IsPrepared)
        {
            if (vp.LastError is not null) yield break; // already logged by the player
            yield return null;
        }
        if (rawImage is not null && rawImage) rawImage.Texture = vp.Texture;
        vp.Play();
        prepareComplete = true;
        videoC = null;
    }
}
