/*
 * Checks how WindowPlacement.Fit turns a stored window rectangle into one that suits the known
 * screens. Each row of Places gives the screens, the index of the one the window opens on, the
 * stored rectangle and the expected one, and the single theory compares the result with it. The
 * screens are plain rectangles passed in, so the rows need no real display.
 */
using Dropwell.Desktop;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Desktop;

/// <summary>A window restored from the settings opens no larger than its screen, and on a screen.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// Stands for X and Y when no position is stored; it must come back unchanged when the size
    /// already fits.
    /// </summary>
    const int None = int.MinValue;
    static readonly ScreenArea Small = new(0, 0, 1280, 720);
    // a laptop's panel with a task bar, and a second monitor to its right
    static readonly ScreenArea Panel = new(0, 0, 1920, 1040);
    static readonly ScreenArea Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Half off the right edge, 1000 + 800 passes 1280, so X becomes 1280 - 800 = 480. With its
    /// monitor gone the window is centred instead: (1280 - 800) / 2 = 240. Across both, 420 of the
    /// 1800 columns lie on Panel and 1380 on Right, so X moves to 1920.
    /// </summary>
    public static TheoryData<string, ScreenArea[], int, (int X, int Y, int W, int H), (int X, int Y, int W, int H)> Places => new()
    {
        { "the largest size allowed, far off", [Small], 0, (20000, 20000, 16384, 16384), (0, 0, 1280, 720) },
        { "the largest size allowed, not placed", [Small], 0, (None, None, 16384, 16384), (0, 0, 1280, 720) },
        { "too wide only, placed", [Small], 0, (100, 50, 4000, 600), (0, 50, 1280, 600) },
        { "a fitting window stays where it was", [Small], 0, (100, 50, 800, 600), (100, 50, 800, 600) },
        { "a fitting window with no place is left to the system", [Small], 0, (None, None, 800, 600), (None, None, 800, 600) },
        { "half off the right edge comes back on", [Small], 0, (1000, 300, 800, 600), (480, 120, 800, 600) },
        { "above the top comes down", [Small], 0, (100, -500, 800, 600), (100, 0, 800, 600) },
        { "on a monitor that is gone, in the middle of the one it opens on", [Small], 0, (3000, 200, 800, 600), (240, 60, 800, 600) },
        { "on a monitor that is gone, too large", [Panel], 0, (-5000, -5000, 16384, 9000), (0, 0, 1920, 1040) },
        { "on the second monitor it stays there", [Panel, Right], 0, (2200, 100, 2000, 1200), (2200, 100, 2000, 1200) },
        { "on the second monitor, too large for it", [Panel, Right], 0, (2200, 100, 16384, 16384), (1920, 0, 2560, 1440) },
        { "across both, on the one it lies on most", [Panel, Right], 0, (1500, 100, 1800, 900), (1920, 100, 1800, 900) },
        { "the second monitor gone", [Panel], 0, (2200, 100, 2000, 1200), (0, 0, 1920, 1040) },
        { "no place, opening on the second monitor", [Panel, Right], 1, (None, None, 16384, 16384), (1920, 0, 2560, 1440) },
        { "a screen smaller than the smallest window", [new ScreenArea(0, 0, 300, 200)], 0, (10, 10, 1280, 720), (0, 0, 300, 200) },
        { "no display known: as stored", [], 0, (5, 6, 1000, 700), (5, 6, 1000, 700) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_restored_window_fits_the_screen_it_opens_on(string what, ScreenArea[] displays, int opensOn, (int X, int Y, int W, int H) stored, (int X, int Y, int W, int H) expected)
    {
        var fit = WindowPlacement.Fit(new GameSettings.WindowPlace(stored.X, stored.Y, stored.W, stored.H, true), displays, opensOn);
        Assert.True(expected == (fit.X, fit.Y, fit.Width, fit.Height), what + ": " + fit);
        Assert.True(fit.Maximized);
        // Only a screen that holds the top-left corner is checked, so an unplaced window or an
        // empty list rests on the comparison above alone.
        foreach (var d in displays)
            if (fit.X >= d.X && fit.X < d.X + d.Width && fit.Y >= d.Y && fit.Y < d.Y + d.Height)
                Assert.True(fit.X + fit.Width <= d.X + d.Width && fit.Y + fit.Height <= d.Y + d.Height, what);
    }
}
