namespace Dropwell.Engine.Physics;

/// <summary>Which of the three contact calls a component gets for a pair this frame.</summary>
internal enum ContactPhase
{
    /// <summary>The circles touch and did not last frame: <see cref="Scenes.Component.OnContactBegin"/>.</summary>
    Begin,
    /// <summary>They touched last frame too: <see cref="Scenes.Component.OnContactStay"/>.</summary>
    Stay,
    /// <summary>They touched last frame and no longer do, or the other object was destroyed: <see cref="Scenes.Component.OnContactEnd"/>.</summary>
    End,
}
