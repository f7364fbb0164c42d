using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The saved progress of an upgrade button, a JSON record in the data folder under its own <see cref="name"/>,
/// which is also the remote key of <see cref="maxArray"/> and the reward id of the button's rewarded offer.
/// Buttons whose records have the same name share one record (and so one file): a level raised through either
/// shows on both.
/// </summary>
public sealed class UpgradeButtonProgress
{
    /// <summary>The highest level a record may hold: a rewarded ad per level, for years.</summary>
    public const int MAX_LEVEL = 1_000_000;

    public int level;
    public int current;
    public string name = "";
    public PriceData maxArray = new();

    [NonSerialized]
    private readonly List<UpgradeButton> _buttons = new();

    [NonSerialized]
    private bool _loaded;

    /// <summary>The first button linked to this record, if any.</summary>
    public UpgradeButton? upgradeButton => _buttons.Count > 0 ? _buttons[0] : null;

    public bool isLoaded => _loaded;

    /// <summary>
    /// Takes <see cref="level"/> and <see cref="current"/> from the saved record when there is one (scene values
    /// otherwise; values outside their caps are clamped with one warning and a copy of the file), and
    /// <see cref="maxArray"/> from the remote table of the same name when it has one; without a remote table the
    /// scene's <see cref="maxArray"/> stays, whatever the saved record holds.
    /// </summary>
    public void Load()
    {
        _loaded = true;
        if (string.IsNullOrEmpty(name)) return;
        var saved = SaveSystem.LoadDataJson<UpgradeButtonProgress>(name);
        if (saved is not null)
        {
            var changed = new List<string>();
            level = RecordLimits.Whole(saved.level, 0, MAX_LEVEL, nameof(level), changed);
            current = RecordLimits.Whole(saved.current, 0, TurretManager.MAX_CREATED_TURRETS, nameof(current), changed);
            RecordLimits.Report(name, json: true, changed);
        }
        maxArray.GetRemoteData(name);
    }

    public bool Save() => !string.IsNullOrEmpty(name) && SaveSystem.SaveDataJson(this, name);

    /// <summary>One more gun added to the merge area (the "NEW GUN" counter), saved at once.</summary>
    public void IncreaseCurrentClick()
    {
        current++;
        Save();
    }

    /// <summary>The rewarded level rise: next level, counter back to 0, saved, icons of every linked button refreshed.</summary>
    public void RaiseLevel()
    {
        level++;
        current = 0;
        Save();
        for (int i = 0; i < _buttons.Count; i++)
            if (EngineObject.Exists(_buttons[i])) _buttons[i].UpdateIcon();
    }

    public void SetUpgradeButton(UpgradeButton button)
    {
        if (!_buttons.Contains(button)) _buttons.Add(button);
    }

    internal void Unlink(UpgradeButton button) => _buttons.Remove(button);
}
