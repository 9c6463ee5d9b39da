using System.Globalization;

namespace Quillora.Game.Run;

/// <summary>The text of a whole number between a fixed prefix and suffix, rebuilt only when the number changes.</summary>
internal sealed class NumberText
{
    readonly string prefix, suffix;
    int shown;
    string text = "";
    bool built;

    public NumberText(string prefix = "", string suffix = "")
    {
        this.prefix = prefix;
        this.suffix = suffix;
    }

    public string Of(int value)
    {
        if (built && value == shown) return text;
        shown = value;
        built = true;
        text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        return text;
    }
}
