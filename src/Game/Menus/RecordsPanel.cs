using System.Globalization;
using Frostpeak.Game.Shell;
using Frostpeak.Platform.Core;
using Frostpeak.Platform.Interface;
using Frostpeak.Platform.Store;

namespace Frostpeak.Game.Menus;

/// <summary>
/// The player's own records, on the main camera's object beside the menu. The desktop has no game
/// service to show a leaderboard or achievements, so the menu's "ShowLeaderboard" and
/// "ShowAchievements" open this card with what the store keeps: the best climbs, the level reached
/// and the counts of runs, strokes and icicles.
/// </summary>
public sealed class RecordsPanel : Component
{
    /// <summary>The rows of the card, in order: a caption and how its value is read from the store.</summary>
    public static readonly IReadOnlyList<(string Caption, Func<IPersistentStore, int> Read)> Rows = new (string, Func<IPersistentStore, int>)[]
    {
        // the two modes share "bestScore"; the endless best waits in "bestScoreEndless" during level mode
        ("Best climb", s => s.GetBool(PrefKeys.LevelMode) ? s.GetInt(PrefKeys.BestScoreEndless) : s.GetInt(PrefKeys.BestScore)),
        ("Level reached", s => Math.Max(1, s.GetInt(PrefKeys.Level))),
        ("Last climb", s => s.GetInt(PrefKeys.LastScore)),
        ("Runs", s => s.GetInt(PrefKeys.GamesPlayed)),
        ("Strokes", s => s.GetInt(PrefKeys.Hits)),
        ("Icicles smashed", s => s.GetInt(PrefKeys.IciclesDestroyed)),
    };

    /// <summary>The card over its veil; hidden until asked for.</summary>
    public GameObject? panel;

    /// <summary>The value texts, one per row of <see cref="Rows"/>.</summary>
    public List<Text> values = new();

    /// <summary>
    /// Screens the card stands over and would cut in half (the game-over panel's small buttons):
    /// hidden while it shows, those that were up brought back when it closes.
    /// </summary>
    public List<GameObject> hideWhileShown = new();

    private readonly List<GameObject> _hidden = new();

    /// <summary>True while the card shows.</summary>
    public bool IsShown => panel != null && panel.Exists && panel.ActiveSelf;

    /// <summary>The menu's leaderboard button.</summary>
    public void ShowLeaderboard() => Show("leaderboard");

    /// <summary>The game-over screen's achievements button.</summary>
    public void ShowAchievements() => Show("achievements");

    /// <summary>The card's close button.</summary>
    public void Close()
    {
        if (IsShown)
        {
            panel!.SetActive(false);
        }

        foreach (GameObject go in _hidden)
        {
            if (go.Exists)
            {
                go.SetActive(true);
            }
        }

        _hidden.Clear();
    }

    private void Show(string asked)
    {
        if (panel == null || !panel.Exists)
        {
            Engine.Log.Warning($"{this}: no records card to show for the {asked}");
            return;
        }

        var shown = new List<string>(Rows.Count);
        for (int i = 0; i < Rows.Count; i++)
        {
            string value = Rows[i].Read(Engine.Store).ToString(CultureInfo.InvariantCulture);
            if (i < values.Count && values[i] != null)
            {
                values[i].Value = value;
            }

            shown.Add(Rows[i].Caption.ToLowerInvariant() + " " + value);
        }

        foreach (GameObject go in hideWhileShown)
        {
            if (go != null && go.Exists && go.ActiveSelf && !_hidden.Contains(go))
            {
                go.SetActive(false);
                _hidden.Add(go);
            }
        }

        panel.SetActive(true);
        Engine.Log.Info($"records: shown for the {asked} (no game service on the desktop): {string.Join(", ", shown)}");
    }
}
