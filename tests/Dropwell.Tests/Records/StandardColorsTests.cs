using Dropwell.Engine.Core;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Records;

public sealed class StandardColorsTests
{
    [Theory]
    [InlineData(0.2f, 0.2f, 0.2f, 1f, 0.2f, 0.2f, 0.2f)]   // grey stays grey
    [InlineData(1f, 0f, 0f, 0.3f, 1f, 0f, 0f)]             // full saturation unchanged, alpha becomes 1
    [InlineData(1f, 0.5f, 0.5f, 1f, 1f, 0.25f, 0.25f)]     // S 0.5 becomes 0.75
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f)]               // black stays black
    [InlineData(1f, 1f, 1f, 0.5f, 1f, 1f, 1f)]             // white stays white
    [InlineData(0.25f, 0.5f, 1f, 1f, 0.0625f, 0.375f, 1f)] // hue kept off the red axis: S 0.75 becomes 0.9375
    public void Adjust_raises_saturation_and_sets_alpha(float r, float g, float b, float a, float er, float eg, float eb)
    {
        var o = StandardColors.Adjust(new Rgba(r, g, b, a));
        Assert.Equal(er, o.R, 5);
        Assert.Equal(eg, o.G, 5);
        Assert.Equal(eb, o.B, 5);
        Assert.Equal(1f, o.A);
    }
}
