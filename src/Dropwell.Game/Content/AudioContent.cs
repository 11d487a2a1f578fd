using Dropwell.Engine.Audio;

namespace Dropwell.Game.Content;

/// <summary>The game's sound clips, by resource key.</summary>
public static class AudioContent
{
    public static void Register(ClipLibrary clips)
    {
    }
}
