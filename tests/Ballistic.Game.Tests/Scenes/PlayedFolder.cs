using Ballistic.Engine;
using Ballistic.Game.Scenes;
using Ballistic.Simulation;

namespace Ballistic.Game.Tests.Scenes;

/// <summary>
/// A data folder left by a few minutes of real play: the simulator's greedy bot buys guns, merges, places them
/// in cells, upgrades the drop and leaves bills on the pile, and the game quits normally.
/// </summary>
public sealed class PlayedFolder : IDisposable
{
    public const float Minutes = 12;

    public string Path { get; } = Directory.CreateTempSubdirectory("ballistic-played-").FullName;

    /// <summary>The wall clock when the game quit: a later start begins here, so no time seems to run backwards.</summary>
    public long EndUnixSeconds { get; private set; }

    public PlayedFolder()
    {
        var previousAds = AdMediation.DefaultBehaviour;
        Application.SetPersistentDataPath(Path);
        Prefs.Reload();
        AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
        try
        {
            EndUnixSeconds = Play();
        }
        finally
        {
            AdMediation.DefaultBehaviour = previousAds;
            Application.SetPersistentDataPath(null);
            Prefs.Reload();
        }
    }

    private static long Play()
    {
        using var host = new HeadlessHost(SimulationSettings.FrameDelta, seed: 17);
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        var view = new GameView();
        if (!host.RunUntil(() => view.Ready, 30)) throw new InvalidOperationException("the field did not come up");
        var bot = BotCatalog.Create("greedy")!;
        var pointer = new PointerScript(host.Pointer);
        var ads = host.World.GetService<IAdMediationService>() as SimulatedMediationService;
        int decisionFrames = Math.Max(1, (int)MathF.Round(SimulationSettings.DecisionSeconds / SimulationSettings.FrameDelta));
        int idle = 0;
        while (host.World.Time.time < Minutes * 60)
        {
            if (ads is { IsShowingAd: true }) ads.FinishCurrentAd();
            if (!pointer.Busy && ++idle >= decisionFrames && !view.AdShowing)
            {
                idle = 0;
                bot.Decide(view, pointer);
            }
            bool lifted = pointer.Advance();
            host.Step();
            if (lifted) pointer.Finish();
        }
        host.World.SendApplicationQuit();
        return WallClock.UnixSeconds;
    }

    /// <summary>The record files the game wrote (the log, analytics and leftovers aside), by name.</summary>
    public IReadOnlyList<string> Records() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>()
            .Where(n => !n.StartsWith("log", StringComparison.Ordinal) && !n.EndsWith(".tmp", StringComparison.Ordinal) && !n.EndsWith(".bad", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>Copies the folder (files only, as the game left them) into <paramref name="to"/>.</summary>
    public void CopyTo(string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(Path)) File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
