using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Input;
using Perch.UI;

namespace Peckish.Autoplay;

/// <summary>
/// The autoplay bot's hands in a level: it holds the arrow keys that point the player's joystick at the
/// neck's chosen target (the closest food or enemy), and lets go while a strike runs, so the pigeon
/// stands and eats or fights until the target is gone.
/// </summary>
/// <remarks>
/// Keys go through the same input snapshot and joystick as a player's, so the bot exercises the real path.
/// The eight key directions are plenty: the heading is re-chosen every frame. Main thread only.
/// </remarks>
public sealed class AutoplaySteering
{
    // tan(22.5°): inside this share of the main axis the other axis is left alone (eight even sectors).
    private const float SECTOR_SHARE = 0.4142f;

    private bool _isSteering;

    /// <summary>The keys chosen for a wanted heading on the ground (x right, z forward).</summary>
    public static (bool Up, bool Down, bool Left, bool Right) KeysFor(Vector3 heading)
    {
        float ax = MathF.Abs(heading.X);
        float az = MathF.Abs(heading.Z);
        if (ax < 1e-4f && az < 1e-4f)
        {
            return (false, false, false, false);
        }

        bool useZ = az >= ax * SECTOR_SHARE;
        bool useX = ax >= az * SECTOR_SHARE;
        return (useZ && heading.Z > 0f, useZ && heading.Z < 0f, useX && heading.X < 0f, useX && heading.X > 0f);
    }

    /// <summary>Chooses this frame's keys; they take effect in the next frame's input.</summary>
    public void Step(Engine engine, ScriptedInput script)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(script);
        PlayerController? player = engine.FindFirst<PlayerController>();
        Vector3 heading = Vector3.Zero;
        if (player is not null && player.Enabled && engine.FindFirst<Joystick>() is not null && player.trCh.IsAlive())
        {
            TriggerCheck neck = player.trCh;
            SceneObject? target = neck.target;
            // Only a running strike holds the bird still; a contact that started no strike (food closer than
            // the enemy touching the head) would otherwise leave it standing there being pecked.
            bool isPecking = player.isEating;
            if (!isPecking && target.IsAlive())
            {
                heading = target.Transform.Position - player.Transform.Position;
                heading.Y = 0f;
            }
        }

        (bool up, bool down, bool left, bool right) = KeysFor(heading);
        if (!_isSteering && !up && !down && !left && !right)
        {
            return;
        }

        script.SetKey(Key.Up, up);
        script.SetKey(Key.Down, down);
        script.SetKey(Key.Left, left);
        script.SetKey(Key.Right, right);
        _isSteering = up || down || left || right;
    }
}
