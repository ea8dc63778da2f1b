/*
 * Turns a JSON tree into indented text, folding nested objects and arrays onto one line when they
 * are short enough. The public Write starts the private overload at depth 0, which recurses
 * through containers, trying Flat on each nested one before spreading its children over lines.
 * Both paths send values through Scalar, so a number is rounded the same way in either layout.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ghostlane.Tools.CourseTool;

/// <summary>Indented JSON that keeps short number arrays (vectors) on one line, so course files stay readable.</summary>
public static class CompactJson
{
    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        Write(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, JsonNode? node, int depth)
    {
        string pad = new(' ', depth * 2);
        string inner = new(' ', (depth + 1) * 2);
        // Small objects and arrays stay on one line, so scenes with many small parts stay short.
        if (node is JsonObject or JsonArray && depth > 0)
        {
            var flat = Flat(node);
            // The limit counts indentation and flat text, but not the key already written before
            // it. At depth 2 the text may take 146 characters; a longer node is spread out and its
            // children face the same test.
            if (flat.Length + depth * 2 <= 150) { sb.Append(flat); return; }
        }
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    sb.Append(inner).Append(JsonSerializer.Serialize(key)).Append(": ");
                    Write(sb, value, depth + 1);
                    sb.Append(++i < o.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append('}');
                break;
            // An array of plain values stays on one line at any length, even at the root. A null
            // element is not a JsonValue, so it sends the array to the next case.
            case JsonArray a when a.All(x => x is JsonValue):
                sb.Append('[').Append(string.Join(", ", a.Select(x => Scalar((JsonValue)x!)))).Append(']');
                break;
            case JsonArray a:
                if (a.Count == 0) { sb.Append("[]"); break; }
                sb.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    sb.Append(inner);
                    Write(sb, a[k], depth + 1);
                    sb.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                sb.Append(pad).Append(']');
                break;
            case JsonValue v:
                sb.Append(Scalar(v));
                break;
        }
    }

    private static string Flat(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o => "{" + string.Join(", ", o.Select(kv => JsonSerializer.Serialize(kv.Key) + ": " + Flat(kv.Value))) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Flat)) + "]",
        JsonValue v => Scalar(v),
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// Numbers keep at most three decimals: 0.12345 becomes 0.123 and 2.0 becomes 2. The invariant
    /// culture matters, since a decimal comma would break the JSON.
    /// </summary>
    private static string Scalar(JsonValue v)
    {
        if (v.TryGetValue(out float f)) return f.ToString("0.###", CultureInfo.InvariantCulture);
        if (v.TryGetValue(out double d)) return d.ToString("0.###", CultureInfo.InvariantCulture);
        return v.ToJsonString();
    }
}
