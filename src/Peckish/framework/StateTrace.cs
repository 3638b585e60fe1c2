using System.Globalization;
using System.Numerics;
using System.Text;
using Peckish.Gameplay;
using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// Writes one debug line per frame with what decides a run: the player's place and health, the food and the
/// enemies left, the random numbers drawn so far and a hash of every active object's placement. Two runs of one replay that drift apart show
/// it at the first frame whose line differs (see <c>scripts/repeat-run.sh</c>).
/// </summary>
/// <remarks>
/// Made only when asked for (<c>--trace-state</c>); the line is written at <see cref="LogLevel.Debug"/>, so the
/// log's level must let it through. Main thread only. It builds a string every frame, which is why it is never on
/// in a normal run.
/// </remarks>
public sealed class StateTrace : EngineSystem
{
    /// <summary>How every trace line starts.</summary>
    public const string LINE_PREFIX = "STATE: ";

    private const ulong FNV_OFFSET = 14695981039346656037UL;
    private const ulong FNV_PRIME = 1099511628211UL;

    private readonly List<SceneObject> _objects = new(512);
    private readonly List<Food> _food = new(64);
    private readonly List<Stats> _characters = new(16);
    private readonly StringBuilder _line = new(160);

    /// <summary>The frame whose end also lists every active object with its exact placement; −1 lists none.</summary>
    /// <remarks>Two runs whose state lines part at some frame show, listed at that frame, which object moved.</remarks>
    public int ObjectListFrame { get; set; } = -1;

    // Counted from 0, as replay files count them, so a state line and the replay's line for that frame match.
    private int Frame => Engine.Time.FrameCount - 1;

    /// <summary>The line for the frame that just ended, as it is written to the log.</summary>
    public string Describe()
    {
        Stats? player = null;
        int enemies = 0;
        int enemyHealth = 0;
        _characters.Clear();
        Engine.FindAll(_characters);
        foreach (Stats character in _characters)
        {
            if (character.CompareTag(Stats.PLAYER_TAG))
            {
                player ??= character;
            }
            else
            {
                enemies++;
                enemyHealth += character.health;
            }
        }

        int foodHealth = 0;
        _food.Clear();
        Engine.FindAll(_food);
        foreach (Food food in _food)
        {
            foodHealth += food.health;
        }

        _objects.Clear();
        Engine.GetActiveObjects(_objects);
        ulong hash = FNV_OFFSET;
        foreach (SceneObject o in _objects)
        {
            hash = Mix(hash, o.Transform.Position);
            Quaternion r = o.Transform.Rotation;
            hash = Mix(hash, new Vector3(r.X, r.Y, r.Z));
            hash = Mix(hash, BitConverter.SingleToInt32Bits(r.W));
        }

        CultureInfo invariant = CultureInfo.InvariantCulture;
        _line.Clear();
        _line.Append(LINE_PREFIX).Append("frame ").Append(Frame.ToString(invariant));
        if (player is not null)
        {
            Vector3 p = player.Transform.Position;
            _line.Append(" player ").Append(p.X.ToString("F4", invariant)).Append(',').Append(p.Y.ToString("F4", invariant))
                .Append(',').Append(p.Z.ToString("F4", invariant)).Append(" health ").Append(player.health.ToString(invariant));
        }
        else
        {
            _line.Append(" player none");
        }

        _line.Append(" food ").Append(_food.Count.ToString(invariant)).Append('/').Append(foodHealth.ToString(invariant))
            .Append(" enemies ").Append(enemies.ToString(invariant)).Append('/').Append(enemyHealth.ToString(invariant))
            .Append(" objects ").Append(_objects.Count.ToString(invariant))
            .Append(" random ").Append(Engine.Random.DrawCount.ToString(invariant))
            .Append(" hash ").Append(hash.ToString("X16", invariant));
        return _line.ToString();
    }

    /// <inheritdoc />
    protected override void OnEndFrame()
    {
        if (!Engine.Log.IsEnabled(LogLevel.Debug))
        {
            return;
        }

        Engine.Log.Debug(Describe());
        if (Frame == ObjectListFrame)
        {
            foreach (SceneObject o in _objects)
            {
                Engine.Log.Debug(DescribeObject(o));
            }
        }
    }

    // Round-trip formatting: two placements that differ in the last bit print differently.
    private static string DescribeObject(SceneObject o)
    {
        CultureInfo invariant = CultureInfo.InvariantCulture;
        Vector3 p = o.Transform.Position;
        Quaternion r = o.Transform.Rotation;
        return LINE_PREFIX + "object " + o.Name + " at " + p.X.ToString("R", invariant) + "," + p.Y.ToString("R", invariant) + ","
            + p.Z.ToString("R", invariant) + " turned " + r.X.ToString("R", invariant) + "," + r.Y.ToString("R", invariant) + ","
            + r.Z.ToString("R", invariant) + "," + r.W.ToString("R", invariant);
    }

    private static ulong Mix(ulong hash, Vector3 v)
    {
        hash = Mix(hash, BitConverter.SingleToInt32Bits(v.X));
        hash = Mix(hash, BitConverter.SingleToInt32Bits(v.Y));
        return Mix(hash, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static ulong Mix(ulong hash, int bits) => (hash ^ (uint)bits) * FNV_PRIME;
}
