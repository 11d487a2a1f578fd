using Dropwell.Engine.Scenes;

namespace Dropwell.Desktop;

/// <summary>Plays the scene's live sound sources on a real device.</summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Called once per frame after the scene has stepped.</summary>
    void Update(Scene scene);
}
