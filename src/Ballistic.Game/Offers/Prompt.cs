namespace Ballistic.Game;

/// <summary>
/// When a boost's one-time offer is made: after <see cref="promptPopupTime"/> seconds of play in one run.
/// Saved as a binary record under <see cref="fileName"/>; only <see cref="isPromptShown"/> is taken back, so the
/// timer starts from 0 in every run.
/// </summary>
public sealed class Prompt
{
    /// <summary>Seconds of play before the offer (remote configuration).</summary>
    public float promptPopupTime;
    /// <summary>Seconds counted in this run.</summary>
    public float timer;
    /// <summary>The offer has been made (saved).</summary>
    public bool isPromptShown;
    /// <summary>Save file name, set in the scene.</summary>
    public string fileName = "";

    public void Save() => SaveSystem.SaveData(this, fileName);

    /// <summary>Takes back whether the offer was made; a missing or unreadable file leaves it as it is.</summary>
    public void Load()
    {
        var saved = SaveSystem.LoadData<Prompt>(fileName);
        if (saved is not null) isPromptShown = saved.isPromptShown;
    }

    /// <summary>One tick of play: true when the offer is due now (never twice).</summary>
    public bool Tick(bool touching)
    {
        if (isPromptShown) return false;
        timer += 1;
        return timer >= promptPopupTime && !touching;
    }
}
