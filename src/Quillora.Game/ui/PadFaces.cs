using System.Globalization;

namespace Quillora.Game.Ui;

/// <summary>
/// How a pad's buttons are marked. The window library maps every pad alike (button 0 is the
/// bottom face), but the letters on the faces differ: A B X Y with A at the bottom, B A Y X with B
/// at the bottom, or ✕ ○ □ △. The numbers are stored: add new families at the end.
/// </summary>
public enum PadFamily { Xbox, Nintendo, PlayStation, Generic }

/// <summary>The pad's family from its name, and each button by the mark on it.</summary>
public static class PadFaces
{
    /// <summary>The marks of the four faces: cross, circle, triangle, square.</summary>
    public const char Cross = '\u2715', Circle = '\u25CB', Triangle = '\u25B3', Square = '\u25A1';

    // Matched in this order on the lower-case name: "Generic X-Box pad" is an Xbox layout.
    static readonly (string part, PadFamily family)[] nameParts =
    {
        ("playstation", PadFamily.PlayStation), ("sony", PadFamily.PlayStation), ("dualshock", PadFamily.PlayStation),
        ("dualsense", PadFamily.PlayStation), ("ps3", PadFamily.PlayStation), ("ps4", PadFamily.PlayStation), ("ps5", PadFamily.PlayStation),
        ("nintendo", PadFamily.Nintendo), ("switch", PadFamily.Nintendo), ("joy-con", PadFamily.Nintendo),
        ("pro controller", PadFamily.Nintendo), ("8bitdo", PadFamily.Nintendo),
        ("xbox", PadFamily.Xbox), ("x-box", PadFamily.Xbox), ("xinput", PadFamily.Xbox), ("microsoft", PadFamily.Xbox),
        ("gamepad f310", PadFamily.Xbox), ("gamepad f710", PadFamily.Xbox), ("steam", PadFamily.Xbox),
    };

    /// <summary>The family a pad's name says; null for no name. A name that says nothing known is generic.</summary>
    public static PadFamily? Detect(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var lower = name.Trim().ToLowerInvariant();
        // A DualShock 4 names itself only this, over Bluetooth and on some systems.
        if (lower == "wireless controller") return PadFamily.PlayStation;
        foreach (var (part, family) in nameParts)
            if (lower.Contains(part, StringComparison.Ordinal)) return family;
        return PadFamily.Generic;
    }

    sealed class Seen
    {
        public string? name;
        public PadFamily? family;
    }

    static readonly PerEngine<Seen> seen = new(static () => new Seen());

    /// <summary>The family the pad in hand says; null with no pad or no name. Worked out once a name.</summary>
    public static PadFamily? detected
    {
        get
        {
            var s = seen.Value;
            var name = Input.gamepadName;
            if (!ReferenceEquals(name, s.name))
            {
                s.name = name;
                s.family = Detect(name);
            }
            return s.family;
        }
    }

    /// <summary>The faces the prompts show: the family chosen in the settings, else the pad's, else the library's own layout.</summary>
    public static PadFamily current => ActionMap.current.chosenFamily ?? detected ?? PadFamily.Xbox;

    public static string Caption(PadFamily f) => f switch
    {
        PadFamily.Xbox => "A B X Y",
        PadFamily.Nintendo => "B A Y X",
        PadFamily.PlayStation => $"{Cross} {Circle} {Triangle} {Square}",
        _ => "GENERIC",
    };

    /// <summary>The family's name in the settings.</summary>
    public static string Title(PadFamily f) => f switch
    {
        PadFamily.Xbox => "XBOX-STYLE",
        PadFamily.Nintendo => "NINTENDO-STYLE",
        PadFamily.PlayStation => "PLAYSTATION-STYLE",
        _ => "GENERIC, BY POSITION",
    };

    static readonly string[] xbox =
    {
        "A BUTTON", "B BUTTON", "X BUTTON", "Y BUTTON", "LB", "RB", "BACK", "START",
        "LEFT STICK PRESS", "RIGHT STICK PRESS", "D-PAD UP", "D-PAD RIGHT", "D-PAD DOWN", "D-PAD LEFT", "LT", "RT", "GUIDE",
    };

    static readonly string[] nintendo =
    {
        "B BUTTON", "A BUTTON", "Y BUTTON", "X BUTTON", "L", "R", "MINUS", "PLUS",
        "LEFT STICK PRESS", "RIGHT STICK PRESS", "D-PAD UP", "D-PAD RIGHT", "D-PAD DOWN", "D-PAD LEFT", "ZL", "ZR", "HOME",
    };

    static readonly string[] playStation =
    {
        Cross + " BUTTON", Circle + " BUTTON", Square + " BUTTON", Triangle + " BUTTON", "L1", "R1", "SHARE", "OPTIONS",
        "L3", "R3", "D-PAD UP", "D-PAD RIGHT", "D-PAD DOWN", "D-PAD LEFT", "L2", "R2", "PS BUTTON",
    };

    static readonly string[] generic =
    {
        "BOTTOM BUTTON", "RIGHT BUTTON", "LEFT BUTTON", "TOP BUTTON", "LEFT SHOULDER", "RIGHT SHOULDER", "SELECT", "START",
        "LEFT STICK PRESS", "RIGHT STICK PRESS", "D-PAD UP", "D-PAD RIGHT", "D-PAD DOWN", "D-PAD LEFT", "LEFT TRIGGER", "RIGHT TRIGGER", "HOME",
    };

    /// <summary>Pad button <paramref name="n"/> by the mark the family puts on it; "BUTTON 17" past the named ones.</summary>
    public static string Button(int n, PadFamily family)
    {
        var names = family switch
        {
            PadFamily.Nintendo => nintendo,
            PadFamily.PlayStation => playStation,
            PadFamily.Generic => generic,
            _ => xbox,
        };
        return n >= 0 && n < names.Length ? names[n] : "BUTTON " + n.ToString(CultureInfo.InvariantCulture);
    }
}
