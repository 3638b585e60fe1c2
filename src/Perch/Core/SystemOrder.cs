using Perch.Animation;
using Perch.Audio;
using Perch.Input;
using Perch.Particles;
using Perch.Physics;
using Perch.Platform;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Core;

/// <summary>The one order in which every stage of the frame loop calls the engine's systems.</summary>
/// <remarks>
/// Input comes first so that the UI routes this frame's touches; physics steps before animation poses what it
/// moved; particles follow animation so emitters leave from posed bones; audio and render read the settled
/// frame. A system is made the first time it is asked for (an engine without bodies steps no physics world),
/// but it takes its place here whenever that is. Systems a game adds run after these, in the order the game
/// first asks for them.
/// </remarks>
internal static class SystemOrder
{
    private static readonly Type[] s_order =
    [
        typeof(InputSystem),
        typeof(UISystem),
        typeof(PhysicsSystem),
        typeof(AnimationSystem),
        typeof(ParticleEmitterSystem),
        typeof(AudioSystem),
        typeof(RenderSystem),
        typeof(HapticPlayer),
        typeof(DeviceLanguage),
    ];

    /// <summary>Puts a new system in its place: after every system of its rank or before, ahead of the later ones.</summary>
    internal static void Insert(List<EngineSystem> systems, EngineSystem system)
    {
        int rank = RankOf(system.GetType());
        int at = systems.Count;
        while (at > 0 && RankOf(systems[at - 1].GetType()) > rank)
        {
            at--;
        }

        systems.Insert(at, system);
    }

    // The place of a system in the calling order; a game's own system comes after the engine's.
    private static int RankOf(Type systemType)
    {
        int rank = Array.IndexOf(s_order, systemType);
        return rank >= 0 ? rank : s_order.Length;
    }
}
