using Dropwell.Engine.Scene;

namespace Dropwell.Game.Audio;

/// <summary>The audio controller: plays sounds by name with their numbered variants.</summary>
public sealed class AudioSystem : Component
{
    /// <summary>How a sound's variant is chosen.</summary>
    public enum LoopType { Loop = 0, Random = 1, None = 2 }

    public void PlayAudio(string loopName, LoopType loopType, float volume, float pan) =>
        PlayAudio(loopName, "", loopType, volume, pan);

    public void PlayAudio(string loopName, string branchName, LoopType loopType, float volume, float pan) =>
        Log("Play: " + loopName + branchName);

    public void PlayMainLoop(string tag) { }

    public void FadeAllPianos() { }
}
