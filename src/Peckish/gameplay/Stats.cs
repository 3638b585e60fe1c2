using Peckish.Framework;
using Peckish.Visuals;
using Perch.Core;
using Perch.Particles;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Gameplay;

/// <summary>
/// A pigeon's health, attack and hit pace. Registers the character with the level (the player as the player,
/// every other one as a goal), sheds hit bursts, keeps the health bar filled, and ends the character at zero.
/// </summary>
public class Stats : Component
{
    /// <summary>The tag of the player's object.</summary>
    public const string PLAYER_TAG = "Player";

    /// <summary>Added after the character's name in the log when it dies.</summary>
    public const string DEATH_LOG_SUFFIX = " Dead...";

    /// <summary>Length of the camera shake on a death, seconds of game time.</summary>
    public const float DEATH_SHAKE_SECONDS = 0.3f;

    /// <summary>Strength of the camera shake on a death.</summary>
    public const float DEATH_SHAKE_POWER = 0.7f;

    private int _maxHealth;
    private bool _hasDied;

    // The death line, made before the first frame for the name the object then has: a death in play allocates nothing.
    private string? _deathLine;
    private string? _deathLineName;

    /// <summary>Health left; the character dies in the first physics step in which it is 0 or less.</summary>
    [Designer]
    public int health = 3;

    /// <summary>Damage this character's neck deals per hit on a character.</summary>
    [Designer]
    public int attack = 1;

    /// <summary>Pace of strikes on characters: each swing pose waits attackReload / (7 × steps) seconds.</summary>
    [Designer]
    public float attackReload = 1f;

    /// <summary>Tag of the object whose emitter shows ordinary hits.</summary>
    [Designer]
    public string damageEffectTag = "";

    /// <summary>Tag of the object whose emitter shows the killing blow.</summary>
    [Designer]
    public string deathEffectTag = "";

    /// <summary>Particles per ordinary hit.</summary>
    [Designer]
    public int damageEffectAmount = 10;

    /// <summary>Particles for the killing blow.</summary>
    [Designer]
    public int deathEffectAmount = 30;

    /// <summary>Emitter for ordinary hits (set in the scene, or found by tag).</summary>
    [Designer]
    public ParticleEmitter? damageEffect;

    /// <summary>Emitter for the killing blow (set in the scene, or found by tag).</summary>
    [Designer]
    public ParticleEmitter? deathEffect;

    /// <summary>The health bar; a character without one works normally.</summary>
    [Designer]
    public Slider? slider;

    /// <summary>Full health (the health before the first frame).</summary>
    public int MaxHealth => _maxHealth;

    private bool IsPlayer => CompareTag(PLAYER_TAG);

    /// <summary>One hit of <paramref name="amount"/>; the death follows in the next physics step.</summary>
    public void Damage(int amount)
    {
        health -= amount;

        // Only a blow that lands exactly on zero shows the death burst; an overkill shows an ordinary hit.
        ParticleEmitter? burst = health == 0 ? deathEffect : damageEffect;
        int count = health == 0 ? deathEffectAmount : damageEffectAmount;
        if (burst.IsAlive())
        {
            burst.Emit(Transform.Position, count);
        }
        else
        {
            Log.Error("STATS: [" + Name + "] has no emitter for this hit.");
        }
    }

    /// <summary>Raises the attack (for scene events).</summary>
    public void IncreaseAttack(int amount) => attack += amount;

    /// <summary>Fills the health bar with health / full health.</summary>
    public void UpdateHealth()
    {
        if (slider.IsAlive())
        {
            slider.Value = health / (float)_maxHealth;
        }
    }

    /// <summary>The death test: at zero health or less the character dies (log, shake, defeat for the player, removal).</summary>
    public void CheckDeath()
    {
        // The object goes only at the end of the frame, and a slow frame runs several steps: die once.
        if (health > 0 || _hasDied)
        {
            return;
        }

        _hasDied = true;
        Log.Info(DeathLine());
        CameraShakeProcessor? shaker = Engine.FindFirst<CameraShakeProcessor>();
        if (shaker is null)
        {
            Log.Error("STATS: no camera shake processor in the loaded scenes.");
            return;
        }

        shaker.Shake(DEATH_SHAKE_SECONDS, DEATH_SHAKE_POWER);
        if (IsPlayer)
        {
            LevelService.Instance?.Defeat();
        }

        SceneObject.Destroy();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        DeathLine();
        ILevelService? level = LevelService.Instance;
        if (!IsPlayer)
        {
            level?.AddTarget(SceneObject);
        }
        else
        {
            if (level is not null)
            {
                level.Player = SceneObject;
            }

            ParticleEmitter? confetti = GetComponentInChildren<ParticleEmitter>();
            if (confetti is null)
            {
                Log.Error("STATS: [" + Name + "] the player has no confetti emitter.");
                return;
            }

            if (level is not null)
            {
                level.Confetti = confetti.SceneObject;
            }

            confetti.SceneObject.SetActive(false);
        }

        _maxHealth = health;
        FindEffects();
    }

    /// <inheritdoc />
    protected override void OnStep() => CheckDeath();

    /// <inheritdoc />
    protected override void OnFrame() => UpdateHealth();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!IsPlayer)
        {
            LevelService.Instance?.RemoveTarget(SceneObject);
        }
    }

    private string DeathLine()
    {
        string name = Name;
        if (_deathLine is null || !ReferenceEquals(name, _deathLineName))
        {
            _deathLineName = name;
            _deathLine = name + DEATH_LOG_SUFFIX;
        }

        return _deathLine;
    }

    private void FindEffects()
    {
        var emitters = new List<ParticleEmitter>();
        Engine.FindAll(emitters);
        for (int i = 0; i < emitters.Count; i++)
        {
            ParticleEmitter emitter = emitters[i];
            if (emitter.CompareTag(deathEffectTag) && !deathEffect.IsAlive())
            {
                deathEffect = emitter;
            }

            if (emitter.CompareTag(damageEffectTag) && !damageEffect.IsAlive())
            {
                damageEffect = emitter;
            }
        }
    }
}
