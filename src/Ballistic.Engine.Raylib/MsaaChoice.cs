namespace Ballistic.Engine.Raylib;

/// <summary>
/// Whether the window draws with 4x multisampling: on where a graphics card draws, off where OpenGL is drawn in
/// software (llvmpipe, softpipe, swrast: a virtual display, a remote desktop, no driver), where it doubles the cost
/// of a frame. --msaa on|off wins. <see cref="Reason"/> is the log line.
/// </summary>
public readonly record struct MsaaChoice(bool On, string Reason)
{
    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast"];

    public static bool IsSoftware(string? renderer) =>
        renderer is not null && s_software.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    public static MsaaChoice Decide(bool? forced, string? renderer)
    {
        if (forced is { } f) return new MsaaChoice(f, $"MSAA {(f ? "on" : "off")}: chosen with --msaa {(f ? "on" : "off")}.");
        if (string.IsNullOrWhiteSpace(renderer)) return new MsaaChoice(true, "MSAA on: the renderer did not say its name.");
        return IsSoftware(renderer)
            ? new MsaaChoice(false, $"MSAA off: the renderer is {renderer}, which draws in software (--msaa on to force it).")
            : new MsaaChoice(true, $"MSAA on: the renderer is {renderer}, a graphics card (--msaa off to save drawing time).");
    }
}
