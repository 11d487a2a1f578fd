using Dropwell.Engine.Core;

namespace Dropwell.Engine.Scenes;

/// <summary>Engine-side bookkeeping run after the late step (trails record points, sounds advance).</summary>
public interface IFrameEnd
{
    void FrameEnd(FrameClock clock);
}
