using System.Text.Json;
using Ballistic.Engine;
using Ballistic.Game;
using Xunit.Abstractions;

namespace Ballistic.Desktop.Tests;

/// <summary>A new player's tutorial played in the real window with the pointer, from a fresh data folder.</summary>
[Trait("Category", "Window")]
public sealed class TutorialWindowTests(ITestOutputHelper output)
{
    // Window pixels of the 540 x 960 view: the first two merge places, the grid's second cell (the one the hand
    // shows on the first map) and "NEW GUN".
    private static readonly (int x, int y) Place1 = (114, 745), Place2 = (192, 745), Cell = (270, 335);
    private static readonly (int x, int y) NewGun = (270, 860);

    [Fact]
    public void The_three_steps_played_with_the_pointer_end_the_tutorial_and_the_saves_say_so()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("No DISPLAY is set: the window test did not run (use xvfb-run).");
            return;
        }
        using var data = new TempFolder();
        // A start with a little more money, so the purchase does not wait for the field to earn it.
        File.WriteAllText(data.File("remote-config.json"), """{"StartMoney":200,"IncomePopupShowTime":20000,"FireRatePopupShowTime":20000,"InitialInterstitialTime":20000}""");
        using var game = GameProcess.Start("--data-dir", data.Path, "--ads", "AlwaysAvailable");
        var x = new Xdo(output);
        var id = x.Window("Ballistic");
        FieldReady.Wait(data.Path, game);

        // The first touch is the merge the hand shows.
        Step(() => x.Drag(id, Place1, Place2), TutorialStates.ShowTurretPlacement);
        Step(() => x.Drag(id, Place2, Cell), TutorialStates.ShowGunBuy);
        Step(() => x.Click(id, NewGun.x, NewGun.y), TutorialStates.TutorialOver);

        x.Run("sleep", "0.5");
        Assert.False(game.HasExited, $"the game exited during the tutorial:\n{game.Errors}");
        WindowClose.Press(id);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, TutorialOverPreference(data));

        // A gesture that a busy machine lost (the field still behind its loading panel) changed nothing: it is
        // made again. The saved step is waited for, not read at a fixed time after the gesture.
        void Step(Action gesture, TutorialStates expected)
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                gesture();
                if (FieldReady.Within(TimeSpan.FromSeconds(10), () => SavedState(data) == expected)) return;
            }
            Assert.Equal(expected, SavedState(data));
        }
    }

    private static TutorialStates? SavedState(TempFolder data)
    {
        var path = data.File(TutorialManager.SAVE_FILE);
        return File.Exists(path) ? BinaryRecords.Read<TutorialWrapper>(path)?.state : null;
    }

    private static int TutorialOverPreference(TempFolder data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(data.File(Prefs.FileName)));
        return doc.RootElement.TryGetProperty(TutorialManager.TUTORIAL_OVER_KEY, out var v) && v.TryGetInt32(out int i) ? i : 0;
    }
}
