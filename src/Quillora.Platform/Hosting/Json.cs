using System.Globalization;
using System.Text;

namespace Quillora.Platform;

/// <summary>One JSON object on one line (the closing report of a run); a repeated key keeps its first value.</summary>
public static class Json
{
    /// <summary>
    /// Writes the report line to standard output as UTF-8 whatever the system's code page: a
    /// reader of the pipe gets "·" as itself, not as the console's byte for it. A console
    /// window on Windows shows text through its own code page and is written the usual way.
    /// </summary>
    public static void Print(string line)
    {
        if (OperatingSystem.IsWindows() && !Console.IsOutputRedirected)
        {
            Console.Out.WriteLine(line);
            return;
        }
        Console.Out.Flush();
        using var stdout = Console.OpenStandardOutput();
        stdout.Write(new UTF8Encoding(false).GetBytes(line + "\n"));
        stdout.Flush();
    }

    public static string Line(IEnumerable<KeyValuePair<string, object>> pairs)
    {
        var sb = new StringBuilder();
        Object(sb, pairs);
        return sb.ToString();
    }

    static void Object(StringBuilder sb, IEnumerable<KeyValuePair<string, object>> pairs)
    {
        sb.Append('{');
        var seen = new HashSet<string>();
        bool any = false;
        foreach (var (k, v) in pairs)
        {
            if (!seen.Add(k)) continue;
            if (any) sb.Append(',');
            any = true;
            Str(sb, k);
            sb.Append(':');
            Value(sb, v);
        }
        sb.Append('}');
    }

    static void Value(StringBuilder sb, object? v)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: Str(sb, s); break;
            case float f: sb.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case double d: sb.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case IFormattable n: sb.Append(n.ToString(null, CultureInfo.InvariantCulture)); break;
            case int[] list: sb.Append('[').AppendJoin(',', list).Append(']'); break;
            // A nested object: a field that maps names to values.
            case IEnumerable<KeyValuePair<string, object>> fields: Object(sb, fields); break;
            case IEnumerable<string> strings:
                sb.Append('[');
                bool first = true;
                foreach (var item in strings)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Str(sb, item);
                }
                sb.Append(']');
                break;
            default: Str(sb, v.ToString() ?? ""); break;
        }
    }

    static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
