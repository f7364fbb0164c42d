namespace Ballistic.Game;

/// <summary>
/// Which numbered offers (gun levels, for example) were already shown and which were accepted, so that an
/// offer is made once only. Saved as a binary record under a file name of the owner's choosing.
/// </summary>
public sealed class PopUpShown : Saveable
{
    public List<int> isShownList = new();
    public List<int> isAcceptedList = new();

    /// <summary>Writes the record to <paramref name="fileName"/>.</summary>
    public bool Save(string fileName) => Save(this, fileName);

    /// <summary>
    /// Fills the lists from the file; a missing or unreadable file leaves them empty. Returns whether a record
    /// was read.
    /// </summary>
    public bool LoadFrom(string fileName)
    {
        var saved = Load<PopUpShown>(fileName);
        isShownList = saved?.isShownList ?? new List<int>();
        isAcceptedList = saved?.isAcceptedList ?? new List<int>();
        return saved is not null;
    }

    /// <summary>
    /// Keeps in each list only numbers from <paramref name="min"/> to <paramref name="max"/>, each once (so at
    /// most one entry per number, the last kept), with one warning and a copy of <paramref name="fileName"/> when
    /// the file held others.
    /// </summary>
    public void ClampTo(int min, int max, string fileName)
    {
        var changed = new List<string>();
        Clamp(isShownList, min, max, nameof(isShownList), changed);
        Clamp(isAcceptedList, min, max, nameof(isAcceptedList), changed);
        RecordLimits.Report(fileName, json: false, changed);
    }

    private static void Clamp(List<int> list, int min, int max, string name, List<string> changed)
    {
        var seen = new HashSet<int>();
        int before = list.Count;
        // From the end, so that of repeated numbers the last stays.
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] < min || list[i] > max || !seen.Add(list[i])) list.RemoveAt(i);
        if (list.Count < before) changed.Add(name + " (" + (before - list.Count) + " out of range or repeated, dropped)");
    }

    public bool IsShown(int number) => isShownList.Contains(number);

    public bool IsAccepted(int number) => isAcceptedList.Contains(number);

    /// <summary>Notes that offer <paramref name="number"/> was made and saves at once.</summary>
    public void MarkShown(int number, string fileName)
    {
        if (!isShownList.Contains(number)) isShownList.Add(number);
        Save(fileName);
    }

    /// <summary>Notes that offer <paramref name="number"/> was rewarded and saves at once.</summary>
    public void MarkAccepted(int number, string fileName)
    {
        if (!isAcceptedList.Contains(number)) isAcceptedList.Add(number);
        Save(fileName);
    }

    /// <summary>Forgets every offer and deletes the file.</summary>
    public void Clear(string fileName)
    {
        isShownList.Clear();
        isAcceptedList.Clear();
        Delete(fileName);
    }
}
