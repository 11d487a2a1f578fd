using Dropwell.Engine.Core;

namespace Dropwell.Game.Audio.Sounds;

/// <summary>White noise from a fixed seed, so a noisy clip is the same every time it is made.</summary>
internal sealed class Noise
{
    readonly GameRandom random;

    public Noise(int seed) => random = new GameRandom(seed);

    public float Next() => random.Range(-1f, 1f);
}
