using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Microsoft.Xna.Framework.Audio;
using Dropwell.Game.Audio;

namespace Dropwell.Desktop.Audio;

/// <summary>
/// Plays the scene's sound sources through one stereo stream of the window library. Each frame the
/// engine's mixer renders, from the sources' own state (clip, position, volume, pan, bus gain), as
/// much sound as the device has played since the last frame, so the queue stays at the same length
/// and the stream is one unbroken signal: nothing is dropped when frames come quickly and no
/// silence is put in when one comes late. The mixer keeps the sound with the game's timing (a
/// voice that drifts from its source crossfades back to it).
/// This is the only place clips' samples are made: on its first frame it starts making every clip
/// on background threads, so nothing is synthesised on the frame; a sound that starts before its
/// clip is made plays silence until the samples are there, then fades in where the engine says the
/// sound has got to (the sources' timing never waits for them).
/// </summary>
internal sealed class MonoGameSoundOutput : ISoundOutput
{
    const int Rate = 44100;

    // 120 ms of sound queued: enough to ride out a slow frame, short enough that a kill is heard with it;
    // a machine that stalls for longer (the device ran dry) gets a deeper queue, up to a quarter second
    const int TargetFrames = Rate * 12 / 100;
    const int DeeperFrames = Rate / 50, MostFrames = Rate / 4;
    int target = TargetFrames;
    bool fed;
    // blocks are never smaller than this: very fast frames wait and send one block for several
    const int MinBlockFrames = 256;
    // nor larger than this: the device frees a block only once it has played all of it, so the queue
    // is kept as several blocks, and one finishing never leaves the device with nothing to play
    const int MaxBlockFrames = TargetFrames / 4;

    readonly DynamicSoundEffectInstance stream;
    // the lengths of the blocks on the device, oldest first: what is still queued, in frames
    readonly Queue<int> queued = new();
    int queuedFrames;
    readonly SourceMixer mixer = new(Rate);
    readonly Action<string> log;
    // each queued block has an array of its own: the device may read a block after SubmitBuffer has
    // returned, so an array is written again only once its block has long been played (the queue
    // holds at most TargetFrames / MinBlockFrames blocks, fewer than the ring has)
    readonly byte[][] ring = new byte[32][];
    int next;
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
            for (int i = 0; i < 4; i++) output.SubmitSilence(MaxBlockFrames);
            s.Play();
            log("Sound: " + Rate + " Hz stereo");
            return output;
        }
        catch (NoAudioHardwareException)
        {
            // the library's own reason went to the silenced error stream: one plain line says it all
            log("Sound: no audio device, running silent");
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
        try
        {
            int pending = stream.PendingBufferCount;
            while (queued.Count > pending) queuedFrames -= queued.Dequeue();
            // (the first frame comes after the window has opened: the queue of silence may be gone by then)
            if (pending == 0 && fed && target < MostFrames) target = Math.Min(MostFrames, target + DeeperFrames);
            fed = true;
            int need = target - queuedFrames;
            while (need >= MinBlockFrames)
            {
                int frames = mixer.MixFrames(scene, Math.Min(need, MaxBlockFrames));
                if (frames <= 0) break;
                Submit(mixer.Buffer, frames);
                need -= frames;
            }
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
            preload = Task.Run(() => AudioClips.Preload(clips));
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

    byte[] NextArray(int bytes)
    {
        next = (next + 1) % ring.Length;
        var a = ring[next];
        if (a == null || a.Length < bytes) ring[next] = a = new byte[Math.Max(bytes, 4 * MaxBlockFrames)];
        return a;
    }

    void Submit(float[] stereo, int frames)
    {
        int bytes = 4 * frames;
        var pcm = NextArray(bytes);
        for (int i = 0; i < 2 * frames; i++)
        {
            int v = (int)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * 32767f);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        Enqueue(pcm, bytes, frames);
    }

    void SubmitSilence(int frames)
    {
        int bytes = 4 * frames;
        var pcm = NextArray(bytes);
        Array.Clear(pcm, 0, bytes);
        Enqueue(pcm, bytes, frames);
    }

    void Enqueue(byte[] pcm, int bytes, int frames)
    {
        stream.SubmitBuffer(pcm, 0, bytes);
        queued.Enqueue(frames);
        queuedFrames += frames;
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
