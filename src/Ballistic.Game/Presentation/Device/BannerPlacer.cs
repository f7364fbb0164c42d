using System.Globalization;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Stretches its UI panel over the strip below the screen's safe area plus one banner height, so the banner
/// never covers the game. Re-checks every frame and re-applies only when the safe area, the screen size or the
/// orientation changed. With development aids on (<see cref="Application.isEditor"/>) a simulated phone's
/// safe area (<see cref="Sim"/>, from the "--sim-device" option) replaces the real one.
/// </summary>
public sealed class BannerPlacer : Component
{
    /// <summary>Banner height in density-independent units.</summary>
    public const float BANNER_HEIGHT_DP = 62f;

    /// <summary>
    /// The simulated phone; only used with development aids on. Read from the option when the type is first
    /// used too: the window's world is made before the game's assembly loads, so its resets miss this type.
    /// </summary>
    public static SimDevice Sim = ParseSimDevice(LaunchOptions.SimDevice);

    // Normalised safe areas (x, y, width, height as fractions of the screen): [0] portrait, [1] landscape.
    private static readonly Rect[] s_iPhoneX =
    {
        new(0f, 0.041871920f, 1f, 0.90394092f),
        new(0.054187194f, 0.056f, 0.89162564f, 0.944f),
    };

    private static readonly Rect[] s_iPhoneXsMax =
    {
        new(0f, 0.037946429f, 1f, 0.91294640f),
        new(0.049107142f, 0.050724637f, 0.90178573f, 0.94927537f),
    };

    private static readonly Rect[] s_pixel3XL_LSL =
    {
        new(0f, 0f, 1f, 0.94222975f),
        new(0f, 0f, 0.94222975f, 1f),
    };

    private static readonly Rect[] s_pixel3XL_LSR =
    {
        new(0f, 0f, 1f, 0.94222975f),
        new(0.057770271f, 0f, 0.94222975f, 1f),
    };

    public Rect[] NSA_iPhoneX = (Rect[])s_iPhoneX.Clone();

    public Rect[] NSA_iPhoneXsMax = (Rect[])s_iPhoneXsMax.Clone();

    public Rect[] NSA_Pixel3XL_LSL = (Rect[])s_pixel3XL_LSL.Clone();

    public Rect[] NSA_Pixel3XL_LSR = (Rect[])s_pixel3XL_LSR.Clone();

    /// <summary>A simulated phone's normalised safe area for an orientation; null for <see cref="SimDevice.None"/>.</summary>
    public static Rect? SimulatedSafeArea(SimDevice device, bool portrait)
    {
        var table = device switch
        {
            SimDevice.iPhoneX => s_iPhoneX,
            SimDevice.iPhoneXsMax => s_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => s_pixel3XL_LSL,
            SimDevice.Pixel3XL_LSR => s_pixel3XL_LSR,
            _ => null,
        };
        return table is null ? null : table[portrait ? 0 : 1];
    }

    public RectTransform? Panel;

    /// <summary>The last safe area applied, in pixels, before conforming.</summary>
    public Rect LastSafeArea = new(0, 0, 0, 0);

    public (int width, int height) LastScreenSize = (0, 0);

    public ScreenOrientation LastOrientation = ScreenOrientation.AutoRotation;

    /// <summary>Honour the safe area's horizontal extent.</summary>
    public bool ConformX = true;

    /// <summary>Honour the safe area's vertical extent.</summary>
    public bool ConformY = true;

    /// <summary>Log each application.</summary>
    public bool Logging;

    [ResetOnNewWorld]
    private static void ResetStatics() => Sim = ParseSimDevice(LaunchOptions.SimDevice);

    /// <summary>
    /// The simulated phone named by an option value ("iPhoneX", case ignored); <see cref="SimDevice.None"/> for
    /// none, with one warning for a name that is not a known phone.
    /// </summary>
    public static SimDevice ParseSimDevice(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return SimDevice.None;
        if (Enum.TryParse<SimDevice>(value.Trim(), ignoreCase: true, out var device)
            && Enum.IsDefined(device) && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return device;
        Debug.LogWarning("Unknown simulated device \"" + value + "\"; using the real safe area");
        return SimDevice.None;
    }

    protected override void Awake()
    {
        Panel = transform as RectTransform;
        if (Panel is null)
        {
            Debug.LogError("Cannot apply safe area - no RectTransform found on " + name);
            Destroy(gameObject);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Panel is null) return;
        var safeArea = GetSafeArea();
        if (safeArea == LastSafeArea
            && Screen.width == LastScreenSize.width
            && Screen.height == LastScreenSize.height
            && Screen.orientation == LastOrientation)
            return;
        LastScreenSize = (Screen.width, Screen.height);
        LastOrientation = Screen.orientation;
        ApplySafeArea(safeArea);
    }

    /// <summary>The safe area in pixels (origin bottom-left): the platform's, or the simulated phone's.</summary>
    public Rect GetSafeArea()
    {
        var safeArea = Screen.safeArea;
        if (!Application.isEditor || Sim == SimDevice.None) return safeArea;
        var table = Sim switch
        {
            SimDevice.iPhoneX => NSA_iPhoneX,
            SimDevice.iPhoneXsMax => NSA_iPhoneXsMax,
            SimDevice.Pixel3XL_LSL => NSA_Pixel3XL_LSL,
            SimDevice.Pixel3XL_LSR => NSA_Pixel3XL_LSR,
            _ => null,
        };
        if (table is null || table.Length < 2) return safeArea;
        var nsa = Screen.width < Screen.height ? table[0] : table[1];
        float w = Screen.width, h = Screen.height;
        return new Rect(nsa.x * w, nsa.y * h, nsa.width * w, nsa.height * h);
    }

    /// <summary>The lower edge of the last applied safe area, in pixels from the bottom.</summary>
    public float GetY() => LastSafeArea.y;

    /// <summary>The banner height in pixels: 62 density-independent units, halves rounded to even.</summary>
    public int CalculateBannerHeight() =>
        (int)Math.Round(Screen.dpi / 160f * BANNER_HEIGHT_DP, MidpointRounding.ToEven);

    private void ApplySafeArea(Rect r)
    {
        LastSafeArea = r;
        int sw = Screen.width, sh = Screen.height;
        if (!ConformX) r = r with { x = 0, width = sw };
        if (!ConformY) r = r with { y = 0, height = sh };

        if (sw >= 1 && sh >= 1)
        {
            float x0 = r.x / sw, y0 = r.y / sh;
            float x1 = (r.x + r.width) / sw, y1 = (r.y + r.height) / sh;
            if (x0 >= 0 && y0 >= 0 && x1 >= 0 && y1 >= 0)
            {
                var panel = Panel!;
                panel.anchorMax = new System.Numerics.Vector2(1f, y0);
                panel.sizeDelta = new System.Numerics.Vector2(panel.sizeDelta.X, CalculateBannerHeight());
            }
        }

        if (Logging)
            Debug.Log(string.Format(CultureInfo.InvariantCulture,
                "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
                name, r.x, r.y, r.width, r.height, sw, sh));
    }
}
