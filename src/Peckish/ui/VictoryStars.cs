using System.Globalization;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The stars of a won level: rates the player's health left, keeps the level's best result in the storage file
/// and lights the earned stars on the victory panel, with the total of every level's best on its counter.
/// </summary>
/// <remarks>Runs on the Victory event, after the boot component has advanced and saved the level number.</remarks>
public sealed class VictoryStars : GameEventsListener
{
    /// <summary>The star pictures of the panel, left to right; the first N light up for N stars.</summary>
    [Designer]
    private List<Text> _stars = new();

    /// <summary>Colour of an earned star.</summary>
    [Designer]
    private Color _earnedColor = new(1f, 0.79f, 0.24f);

    /// <summary>Colour of a star not earned this time.</summary>
    [Designer]
    private Color _missedColor = new(0.8f, 0.74f, 0.66f, 0.6f);

    /// <summary>The counter that shows the stars of every level's best result added up (may be empty).</summary>
    [Designer]
    private Text? _totalText = null;

    private const int MAX_COUNTED_LEVELS = 10000;

    /// <summary>Stars earned by the last victory (0 before any).</summary>
    public int LastStars { get; private set; }

    /// <summary>Every level's best result added up, as shown on the counter.</summary>
    public int Total { get; private set; }

    /// <inheritdoc />
    protected override void GameVictoryEvent()
    {
        int level = Math.Max(1, Services.Game.Level);
        LastStars = RatePlayer();
        IStorageService storage = Services.Storage;
        StarRating.RecordBest(storage, level, LastStars);
        storage.SaveInBackground();

        // Stored levels count up from 1 past the last scene, so every key up to the furthest level is summed; a
        // hand-edited level number in the billions would stall the victory screen, so the count is capped.
        int furthest = Math.Min(Math.Max(level, storage.Get(StorageKeys.LEVEL, 1)), MAX_COUNTED_LEVELS);
        int total = 0;
        for (int l = 1; l <= furthest; l++)
        {
            total += StarRating.GetBest(storage, l);
        }

        Total = total;
        ShowStars();
    }

    private static int RatePlayer()
    {
        // A player already gone (struck down in the same moment as the last peck) still cleared the level.
        SceneObject? player = Services.Level?.Player;
        Stats? stats = player.IsAlive() ? player.GetComponent<Stats>() : null;
        return stats is null ? 1 : StarRating.FromHealth(stats.health, stats.MaxHealth);
    }

    private void ShowStars()
    {
        for (int i = 0; i < _stars.Count; i++)
        {
            if (_stars[i].IsAlive())
            {
                _stars[i].Color = i < LastStars ? _earnedColor : _missedColor;
            }
        }

        if (_totalText.IsAlive())
        {
            _totalText.Value = Total.ToString(CultureInfo.InvariantCulture);
        }
    }
}
