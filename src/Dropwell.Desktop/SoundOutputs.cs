using Dropwell.Desktop.Audio;

namespace Dropwell.Desktop;

/// <summary>Opens the sound device, or explains in one log line why the game runs silent.</summary>
public static class SoundOutputs
{
    /// <summary>
    /// The device output, or null when sound is off (<paramref name="mute"/>, or a volume of 0) or
    /// no device can be opened; the game's timing is the same either way. The volume itself is the
    /// scene's to apply (<c>scene.Mix.master</c>), so it is not applied twice here.
    /// </summary>
    public static ISoundOutput? Create(bool mute, float volume, Action<string> log)
    {
        if (mute || volume <= 0f)
        {
            log("Sound: off");
            return null;
        }
        // the device is opened with the libraries' own messages silenced; the game says in one line what happened
        string? said = null;
        var output = NativeStderr.Quiet(() => MonoGameSoundOutput.TryCreate(line => said = line));
        if (said != null) log(said);
        return output;
    }
}
