using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Audio;

/// <summary>The template of the audio controller's sound objects.</summary>
public static class AudioTemplates
{
    /// <summary>The short-lived object that plays one clip.</summary>
    public static readonly TemplateKey SoundObject = new("Prefabs/SoundObject");

    // the sound objects of kills and hits: several a second, each reused once its clip has ended
    public static void Register(TemplateRegistry t) => t.Register(SoundObject, go => go.Add<AudioSource>(), recycled: true);
}
