using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Microsoft.Xna.Framework.Audio;

namespace Dropwell.Desktop.Audio;

/// <summary>
/// Plays the scene's sound sources through one stereo stream of the window library. Each frame the
/// engine's mixer renders the frame's block from the sources' own state (clip, position, volume,
/// pan, bus gain), and the block is queued on the device. The queue is kept short: if the game runs
/// ahead of the device a block is dropped (the sources keep their timing), and if the device ran dry
/// (a long frame) a little silence goes in first so the next blocks play without stutter.
/// This is the only place clips' samples are made: on its first frame it starts making every clip
/// on background threads, so nothing is synthesised on the frame; a sound that starts before its
/// clip is made plays silence until the samples are there, then fades in where the engine says the
/// sound has got to (the sources' timing never waits for them).
/// </summary>
internal sealed class MonoGameSoundOutput : ISoundOutput
{
    const int Rate = 44100;

    // about 100 ms of sound queued at 60 frames a second: enough to ride out a slow frame
    const int MaxPendingBuffers = 6;
    const int CushionFrames = Rate / 25;

    readonly DynamicSoundEffectInstance stream;
    readonly SourceMixer mixer = new(Rate);
    readonly Action<string> log;
    byte[] pcm = new byte[4 * 8192];
    bool failed;
    Task<double>? preload;
    bool preloadReported;

    MonoGameSoundOutput(DynamicSoundEffectInstance stream, Action<string> log)
    {
        this.stream = stream;
        this.log = log;
    }

    public static MonoGameSoundOutput? TryCreate(Action<string> log)
    {
        try
        {
            var s = new DynamicSoundEffectInstance(Rate, AudioChannels.Stereo);
            var output = new MonoGameSoundOutput(s, log);
            output.SubmitSilence(CushionFrames);
            s.Play();
            log("Sound: " + Rate + " Hz stereo");
            return output;
        }
        catch (NoAudioHardwareException e)
        {
            log("Sound: no audio device, running silent (" + e.Message + ")");
        }
        catch (Exception e)
        {
            // OpenAL missing or refusing to start: the same, the game just has no sound
            log("Sound: could not start, running silent (" + e.GetType().Name + ": " + e.Message + ")");
        }
        return null;
    }

    public void Update(Scene scene)
    {
        if (failed) return;
        Preload(scene);
        int frames = mixer.Mix(scene);
        try
        {
            if (stream.PendingBufferCount == 0) SubmitSilence(CushionFrames);
            if (frames == 0 || stream.PendingBufferCount > MaxPendingBuffers) return;
            Submit(mixer.Buffer, frames);
        }
        catch (Exception e)
        {
            failed = true;
            log("Sound: stopped (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    void Preload(Scene scene)
    {
        if (preload == null)
        {
            var clips = scene.Clips;
            preload = Task.Run(() => AudioContent.Preload(clips));
        }
        else if (!preloadReported && preload.IsCompleted)
        {
            preloadReported = true;
            if (preload.IsCompletedSuccessfully)
                log($"Sound: clips made in {preload.Result:0.00} s, {scene.Clips.LoadedBytes / 1e6:0.0} MB");
            else
                log("Sound: making the clips failed, some sounds stay silent (" + preload.Exception?.GetBaseException().Message + ")");
        }
    }

    void Submit(float[] stereo, int frames)
    {
        int bytes = 4 * frames;
        if (pcm.Length < bytes) pcm = new byte[bytes];
        for (int i = 0; i < 2 * frames; i++)
        {
            int v = (int)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * 32767f);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        stream.SubmitBuffer(pcm, 0, bytes);
    }

    void SubmitSilence(int frames)
    {
        int bytes = 4 * frames;
        if (pcm.Length < bytes) pcm = new byte[bytes];
        Array.Clear(pcm, 0, bytes);
        stream.SubmitBuffer(pcm, 0, bytes);
    }

    public void Dispose()
    {
        try
        {
            stream.Stop();
            stream.Dispose();
        }
        catch (Exception)
        {
            // closing down: nothing left to tell
        }
    }
}
