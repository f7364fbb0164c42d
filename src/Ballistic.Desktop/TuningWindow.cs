using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using Ballistic.Game;

namespace Ballistic.Desktop;

/// <summary>
/// The tuning panel in the window: F1 opens and closes it, --tune opens it at the start. The panel (and with
/// it ImGui) is made the first time it opens; a run that never opens it never loads ImGui.
/// </summary>
internal static class TuningWindow
{
    public const string OpenedLine = "Tuning panel opened";

    public static void Attach(RaylibHost host, bool open)
    {
        host.OverlayFactory = Create;
        host.OverlayOpen = open;
    }

    private static IWindowOverlay Create()
    {
        var panel = new TuningPanel(TuningModel.Open());
        var overlay = new ImGuiOverlay(panel.Draw);
        Debug.Log(OpenedLine);
        return overlay;
    }
}
