using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Players;

/// <summary>
/// The on-screen rewind button. A touch that begins within <see cref="ClickRadius"/> world units of
/// it rewinds the player. Its opacity shows the recharge: transparent after every rewind (by this
/// button, a key or a pad), opaque again after the player's rewind time of play; outside play it
/// fades away. While keys or a pad steer it fades with the joystick (<see cref="ControlsLook"/>).
/// </summary>
public sealed class RewindBtn : Component
{
    /// <summary>A generous thumb area: a touch this far from the button's centre still presses it.</summary>
    public const float ClickRadius = 8f;

    /// <summary>Pictures on the button (its icon) that fade with it, in <see cref="iconColor"/>.</summary>
    public readonly List<Renderer> icon = new();
    public Rgba iconColor = Rgba.White;

    Player? player;
    GameSystem? GS;
    float alpha;
    Sprite? SR;
    Rgba c;
    ControlsLook? look;
    // the rewind the button last showed: any later one empties it, whoever made it
    float seenRewind = float.NaN;

    public float Alpha => alpha;

    public override void OnStart()
    {
        player = Find<Player>();
        // touches also press the pointer while a level is played with this button on screen
        Input.TouchAsPointer = player != null;
        GS = Find<GameSystem>();
        SR = GetComponent<Sprite>();
        c = SR?.Color ?? Rgba.Clear;
        look = GameObject.GetInParent<ControlsLook>();
        if (player != null) seenRewind = player.LastRewindTime;
    }

    /// <summary>Rewinds the player if it may; a successful rewind empties the button.</summary>
    public void Click()
    {
        if (player == null || !player.IsAlive) return;
        if (player.Rewind()) alpha = 0f;
    }

    public override void OnUpdate()
    {
        var touches = Input.Touches;
        var view = Scene.View;
        var here = Position.XY();
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase != TouchPhase.Began) continue;
            var w = view.ScreenToWorld(touches[i].Position).XY();
            if (Vector2.Distance(here, w) <= ClickRadius) Click();
        }

        if (player == null || !player.IsAlive) player = Find<Player>();
        if (player != null && player.alive)
        {
            float last = player.LastRewindTime;
            // a player found later (a retry) starts with what it has: only a change is a rewind
            if (float.IsNaN(seenRewind)) seenRewind = last;
            else if (last != seenRewind) { seenRewind = last; alpha = 0f; }
        }

        bool playing = GS != null && GS.Gaming();
        // a player without a rewind time would make the opacity infinite or NaN; it stays as it is
        if (playing && alpha < 1f && player != null && player.rewindTime > 0f) alpha += DeltaTime / player.rewindTime;
        // no floor: a long stay in the menus takes as long again to show on return
        if (!playing) alpha -= DeltaTime;

        float seen = look != null ? look.Visibility : 1f;
        c.A = alpha * seen;
        if (SR != null) SR.Color = c;
        float shown = Math.Clamp(alpha, 0f, 1f) * seen;
        var ic = iconColor.WithAlpha(iconColor.A * shown);
        for (int i = 0; i < icon.Count; i++) icon[i].Color = ic;
    }
}
