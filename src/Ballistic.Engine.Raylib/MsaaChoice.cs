namespace Ballistic.Engine.Raylib;

/// <summary>
/// Whether the window draws with 4x multisampling: on where a graphics card draws, off where OpenGL is drawn in
/// software (llvmpipe, softpipe, swrast: a virtual display, a remote desktop, no driver), where it doubles the cost
/// of a frame. --msaa on|off wins. <see cref="Reason"/> is the log line ("multisampling off: software renderer llvmpipe").
/// </summary>
public readonly record struct MsaaChoice(bool On, string Reason)
{
    private static readonly string[] s_software = ["llvmpipe", "softpipe", "swrast"];

    public static bool IsSoftware(string? renderer) => SoftwareName(renderer) is not null;

    /// <summary>The software rasteriser a renderer string names, or null.</summary>
    private static string? SoftwareName(string? renderer) =>
        renderer is null ? null : s_software.FirstOrDefault(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    public static MsaaChoice Decide(bool? forced, string? renderer)
    {
        if (forced is { } f) return new MsaaChoice(f, $"multisampling {(f ? "on" : "off")}: --msaa {(f ? "on" : "off")}");
        if (string.IsNullOrWhiteSpace(renderer)) return new MsaaChoice(true, "multisampling on: the renderer did not say its name");
        return SoftwareName(renderer) is { } software
            ? new MsaaChoice(false, $"multisampling off: software renderer {software}")
            : new MsaaChoice(true, $"multisampling on: renderer {renderer.Trim()}");
    }
}
