using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Input;

/// <summary>
/// Pad buttons that belong to something the game did not see (the B that stopped a watched run):
/// hidden from the game while they stay held, so letting go of them presses nothing, and given back
/// once released.
/// </summary>
public struct PadSwallow
{
    int held;

    /// <summary>Swallows every button held now.</summary>
    public void Take(in PadState pad) => held = pad.Buttons;

    /// <summary>Hides the swallowed buttons still held; a button let go is the game's again.</summary>
    public void Apply(ref PadState pad)
    {
        held &= pad.Buttons;
        pad.Buttons &= ~held;
    }
}
