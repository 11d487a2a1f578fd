namespace Dropwell.Game.Audio.Sounds;

/// <summary>
/// Every pitched sound of the game is in A minor, so whatever overlaps (a collision over the piano,
/// a boss hit over the tension drone) stays consonant. The short events step through the minor
/// pentatonic (A C D E G), which has no two notes a semitone apart.
/// </summary>
internal static class MusicKey
{
    static readonly int[] Pentatonic = { 0, 3, 5, 7, 10 };

    /// <summary>The <paramref name="step"/>-th note of A minor pentatonic above <paramref name="baseMidi"/> (an A).</summary>
    public static int PentatonicStep(int baseMidi, int step) =>
        baseMidi + 12 * (step / Pentatonic.Length) + Pentatonic[step % Pentatonic.Length];

    /// <summary>A few MIDI note numbers by name, to keep the melodies readable.</summary>
    public const int E1 = 28, A1 = 33, E2 = 40, F2 = 41, G2 = 43, A2 = 45, B2 = 47, C3 = 48, D3 = 50, E3 = 52,
        F3 = 53, G3 = 55, A3 = 57, B3 = 59, C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71,
        C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, C6 = 84, E6 = 88;
}
