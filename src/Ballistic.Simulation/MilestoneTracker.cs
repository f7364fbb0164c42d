using Ballistic.Game;

namespace Ballistic.Simulation;

/// <summary>
/// Watches the game for the milestones: level and map firsts, cells and areas as they open (sampled), and
/// the first bought gun and first merge (judged at the end of the gesture that made them).
/// </summary>
public sealed class MilestoneTracker
{
    private readonly GameView _view;
    private int _map = -1;
    private int _cells;
    private int _areas;
    private int _highest = -1;
    private GestureStart _start;

    public MilestoneTracker(GameView view)
    {
        _view = view;
        _areas = view.AreasUnlocked;
    }

    public Milestones Milestones { get; } = new();

    private readonly record struct GestureStart(double Spent, int Created, int Guns);

    /// <summary>Reads what may have changed since the last sample.</summary>
    public void Sample(double seconds)
    {
        var m = Milestones;
        int map = _view.Map;
        if (map != _map)
        {
            // Maps only go up; two in one sample are both reached now.
            for (int reached = _map < 0 ? map : _map + 1; reached <= map; reached++) m.MapReached.TryAdd(reached + 1, seconds);
            _map = map;
            _cells = _view.CellsUnlocked;
        }
        int cells = _view.CellsUnlocked;
        for (; _cells < cells; _cells++) m.CellsUnlocked.Add(seconds);
        _cells = cells;
        int areas = _view.AreasUnlocked;
        for (; _areas < areas; _areas++) m.AreasUnlocked.Add(seconds);
        _areas = areas;

        var guns = _view.GunsByLevel();
        for (int level = guns.Length - 1; level > _highest; level--)
        {
            if (guns[level] == 0) continue;
            for (int l = _highest + 1; l <= level; l++) m.GunLevel.TryAdd(l + 1, seconds);
            _highest = level;
            break;
        }
        if (m.TutorialOver is null && AdManager.TutorialOverProvider?.Invoke() == true) m.TutorialOver = seconds;
    }

    /// <summary>Called when a bot's gesture starts playing.</summary>
    public void GestureStarted() => _start = new GestureStart(_view.Spent, Created(), GunCount());

    /// <summary>Called after the frame that ended a gesture.</summary>
    public void GestureEnded(object? purpose, double seconds)
    {
        var m = Milestones;
        if (purpose is Purchase { Kind: PurchaseKind.NewGun } && m.FirstGunBought is null &&
            _view.Spent > _start.Spent && Created() > _start.Created)
        {
            m.FirstGunBought = seconds;
        }
        if (purpose is "merge" && m.FirstMerge is null && GunCount() < _start.Guns) m.FirstMerge = seconds;
    }

    private static int Created() => TurretManager.Instance?.turretGoWrapped.createdTurretCount ?? 0;

    private int GunCount()
    {
        int n = 0;
        foreach (var c in _view.GunsByLevel()) n += c;
        return n;
    }
}
