/*
 * Rewrites a template's JSON text so that later reading sees plain values. Apply merges the
 * declared defaults with a placement's values, removes the declaration and has Substitute copy the
 * tree. Substitute takes each string one of three ways: a lone name yields the value with its
 * type, a lone expression goes to Arithmetic, and anything else goes to Interpolate as text.
 * Problems are added to the error sink and the walk goes on, so one pass can report several.
 * Declared and Signature serve TemplateLibrary, which checks given names and builds cache keys
 * before a template is read.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hookline.Engine.Content;

/// <summary>
/// A template's parameters: its root object declares them with their defaults
/// (<c>"parameters": { "length": 100, "color": "#ff8a1f" }</c>), a placement gives its own values
/// (<c>"parameters": { "length": 115 }</c>), and the template's text uses them before it is read:
/// a string that is exactly <c>"$(name)"</c> becomes the parameter's value (a number, text, array ...),
/// <c>"$(length / 2 + 10)"</c> becomes the number the arithmetic gives (+ − * /, parentheses), and
/// <c>$(name)</c> inside a longer string or an object key is replaced by the value's text
/// (<c>"Rig/Player/$(body)"</c>). A template placed with other values is read again for them.
/// </summary>
internal static class TemplateParameters
{
    public const string Key = "parameters";

    /// <summary>The names a template file declares, or null when its root declares none (or cannot be parsed).</summary>
    public static IReadOnlyDictionary<string, JsonNode?>? Declared(string text)
    {
        try
        {
            var root = JsonNode.Parse(text, null, ContentJson.DocumentOptions) as JsonObject;
            // An empty declaration gives an empty dictionary, not null, which lets a caller tell
            // "has no such parameter" from "declares none".
            return root?[Key] is JsonObject declared ? declared.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A stable text for a placement's values, to tell one reading of a template from another.</summary>
    public static string Signature(JsonElement given)
        => string.Join(";", given.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p => p.Name + "=" + p.Value.GetRawText()));

    /// <summary>
    /// The template's text with its parameters put in (the declaration taken out); the text unchanged when
    /// it declares none. Problems go to <paramref name="errors"/> under <paramref name="file"/>.
    /// </summary>
    public static string Apply(string file, string text, JsonElement? given, ErrorSink errors)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text, null, ContentJson.DocumentOptions) as JsonObject;
        }
        catch (JsonException)
        {
            return text; // the reader reports the bad JSON with its line
        }
        // Without a declaration "$(" has no special meaning, and the text goes back exactly as
        // written.
        if (root is null || !root.ContainsKey(Key))
        {
            return text;
        }
        if (root[Key] is not JsonObject declared)
        {
            errors.Add(file, "", Key, "a template's parameters are an object of names and their default values");
            return text;
        }
        // Starts from the defaults, as copies that do not hang on the declaration, which is
        // removed below.
        var values = declared.ToDictionary(p => p.Key, p => p.Value?.DeepClone(), StringComparer.Ordinal);
        if (given is { } g)
        {
            foreach (var p in g.EnumerateObject())
            {
                // Overrides the default of the same name. Names are not checked here;
                // TemplateLibrary refuses undeclared ones before it reads the template.
                values[p.Name] = JsonNode.Parse(p.Value.GetRawText());
            }
        }
        // Removed before the walk, so a "$(" inside a default value is not expanded and the reader
        // does not meet the declaration as content.
        root.Remove(Key);
        var substituted = Substitute(root, values, file, "", errors);
        return substituted!.ToJsonString();
    }

    /// <summary>
    /// Builds a new tree, since a JsonNode can have only one parent. Values put in are not walked
    /// again, so a parameter whose text contains "$(" stays literal. After a problem with a
    /// whole-string marker the original string is kept.
    /// </summary>
    private static JsonNode? Substitute(JsonNode? node, Dictionary<string, JsonNode?> values, string file, string at, ErrorSink errors)
    {
        switch (node)
        {
            case JsonObject obj:
            {
                var copy = new JsonObject();
                foreach (var (name, value) in obj.ToList())
                {
                    // A key has to be text, so it is interpolated and never calculated. Errors
                    // give the key as written in the file, not the replaced one.
                    var key = name.Contains("$(", StringComparison.Ordinal) ? Interpolate(name, values, file, At(at, name), errors) : name;
                    copy[key] = Substitute(value, values, file, At(at, name), errors);
                }
                return copy;
            }
            case JsonArray array:
            {
                var copy = new JsonArray();
                for (var i = 0; i < array.Count; i++)
                {
                    copy.Add(Substitute(array[i], values, file, $"{at}[{i}]", errors));
                }
                return copy;
            }
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
            {
                var s = value.GetValue<string>();
                if (!s.Contains("$(", StringComparison.Ordinal))
                {
                    return value.DeepClone();
                }
                // Checks that one marker spans the whole string. "$(a)$(b)" fails on the second
                // "$(", and "$(a) or (b)" fails because its inside, "a) or (b", closes a
                // parenthesis before opening one; both are interpolated instead.
                if (s.StartsWith("$(", StringComparison.Ordinal) && s.EndsWith(')') && s.IndexOf("$(", 2, StringComparison.Ordinal) < 0
                    && Balanced(s[2..^1]))
                {
                    var expression = s[2..^1].Trim();
                    if (IsName(expression))
                    {
                        if (values.TryGetValue(expression, out var whole))
                        {
                            // Cloned for each use, because the same parameter may stand in many
                            // places. A null value becomes JSON null.
                            return whole?.DeepClone();
                        }
                        errors.Add(file, "", at, Unknown(expression, values));
                        return value.DeepClone();
                    }
                    // With length 115, "$(length / 2 + 10)" gives the number 67.5, not a string.
                    var number = new Arithmetic(expression, values).Evaluate(out var problem);
                    if (problem is not null)
                    {
                        errors.Add(file, "", at, $"'{s}': {problem}");
                        return value.DeepClone();
                    }
                    return JsonValue.Create(number);
                }
                return JsonValue.Create(Interpolate(s, values, file, at, errors));
            }
            default:
                return node?.DeepClone();
        }
    }

    /// <summary>
    /// Builds the field path shown in errors: "a" at the root, then "a[0].b" below an array
    /// element.
    /// </summary>
    private static string At(string at, string name) => at.Length == 0 ? name : $"{at}.{name}";

    /// <summary>
    /// Counting alone would accept ")(", so a depth below zero fails at once.
    /// </summary>
    private static bool Balanced(string s)
    {
        var depth = 0;
        foreach (var c in s)
        {
            depth += c == '(' ? 1 : c == ')' ? -1 : 0;
            if (depth < 0)
            {
                return false;
            }
        }
        return depth == 0;
    }

    /// <summary>
    /// Separates a lone parameter, which may be of any kind, from an expression, which must give a
    /// number; "2" is not a name and is calculated.
    /// </summary>
    private static bool IsName(string s) => s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_') && s.All(c => char.IsLetterOrDigit(c) || c == '_');

    private static string Unknown(string name, Dictionary<string, JsonNode?> values)
    {
        var hint = Suggest.Closest(name, values.Keys);
        return $"no parameter '{name}' is declared" + (hint is null ? "" : $" (did you mean '{hint}'?)");
    }

    /// <summary>
    /// Takes only names between the parentheses: the first ')' ends the marker and no arithmetic is
    /// done. With n = 3, "Rig/$(n)/x" becomes "Rig/3/x". Inserted text is not scanned again.
    /// </summary>
    private static string Interpolate(string s, Dictionary<string, JsonNode?> values, string file, string at, ErrorSink errors)
    {
        var result = new StringBuilder();
        var i = 0;
        while (i < s.Length)
        {
            var start = s.IndexOf("$(", i, StringComparison.Ordinal);
            var end = start < 0 ? -1 : s.IndexOf(')', start);
            // A "$(" that is never closed is kept as ordinary text, with the rest of the string.
            if (start < 0 || end < 0)
            {
                result.Append(s, i, s.Length - i);
                break;
            }
            result.Append(s, i, start - i);
            var name = s[(start + 2)..end].Trim();
            // JsonValue covers text, numbers and booleans; null, arrays and objects have no text
            // form here and are reported.
            if (values.TryGetValue(name, out var v) && v is JsonValue jv)
            {
                // Strings go in without their JSON quotes; numbers and booleans go in as JSON
                // writes them.
                result.Append(jv.GetValueKind() == JsonValueKind.String ? jv.GetValue<string>() : jv.ToJsonString());
            }
            else
            {
                errors.Add(file, "", at, values.ContainsKey(name)
                    ? $"the parameter '{name}' is not a text or number, so it cannot stand inside '{s}'"
                    : Unknown(name, values));
            }
            i = end + 1;
        }
        return result.ToString();
    }

    /// <summary>+ − * / over numbers and numeric parameters, with parentheses and a leading minus.</summary>
    private sealed class Arithmetic(string text, Dictionary<string, JsonNode?> values)
    {
        /// <summary>
        /// Next character to read, shared by all the parsing methods and never reset, so an
        /// instance evaluates its text once.
        /// </summary>
        private int _at;
        /// <summary>
        /// Holds the first problem only: later ones are usually its consequences, so the parsing
        /// methods set it with ??=.
        /// </summary>
        private string? _problem;

        /// <summary>
        /// The number counts only when problem is null, since failed parts yield 0. Leftover text
        /// is an error too: "1 2" stops after 1 and reports "unexpected '2' at 3", counting from
        /// one.
        /// </summary>
        public double Evaluate(out string? problem)
        {
            var v = Sum();
            Skip();
            if (_problem is null && _at < text.Length)
            {
                _problem = $"unexpected '{text[_at]}' at {_at + 1}";
            }
            // Division by zero does not throw for doubles but gives infinity or NaN, which JSON
            // numbers cannot hold.
            if (_problem is null && !double.IsFinite(v))
            {
                _problem = "the result is not a finite number";
            }
            problem = _problem;
            return v;
        }

        private void Skip()
        {
            while (_at < text.Length && char.IsWhiteSpace(text[_at]))
            {
                _at++;
            }
        }

        /// <summary>
        /// Lowest precedence. Folding from the left makes 10 - 4 - 3 equal 3, and taking whole
        /// products as operands makes 2 + 3 * 4 equal 14.
        /// </summary>
        private double Sum()
        {
            var v = Product();
            while (true)
            {
                Skip();
                if (_at < text.Length && text[_at] is '+' or '-')
                {
                    var op = text[_at++];
                    var r = Product();
                    v = op == '+' ? v + r : v - r;
                }
                else
                {
                    return v;
                }
            }
        }

        private double Product()
        {
            var v = Unary();
            while (true)
            {
                Skip();
                if (_at < text.Length && text[_at] is '*' or '/')
                {
                    var op = text[_at++];
                    var r = Unary();
                    v = op == '*' ? v * r : v / r;
                }
                else
                {
                    return v;
                }
            }
        }

        /// <summary>
        /// Calls itself, so "--2" is 2 and "2 * -3" works. A leading plus is not accepted and ends
        /// up as an unexpected character in Atom.
        /// </summary>
        private double Unary()
        {
            Skip();
            if (_at < text.Length && text[_at] == '-')
            {
                _at++;
                return -Unary();
            }
            return Atom();
        }

        /// <summary>
        /// Reads a number, a parameter or a parenthesised sum. On a problem it returns 0 as a
        /// filler, so the callers need no checks of their own and Evaluate reports it.
        /// </summary>
        private double Atom()
        {
            Skip();
            if (_at >= text.Length)
            {
                _problem ??= "the expression ends too soon";
                return 0;
            }
            var c = text[_at];
            if (c == '(')
            {
                _at++;
                var v = Sum();
                Skip();
                if (_at < text.Length && text[_at] == ')')
                {
                    _at++;
                }
                else
                {
                    _problem ??= "a '(' is not closed";
                }
                return v;
            }
            var start = _at;
            if (char.IsDigit(c) || c == '.')
            {
                // Takes digits and dots greedily, so "1.2.3" is rejected as one bad number.
                // Exponents are not read: "1e3" stops at the 'e'.
                while (_at < text.Length && (char.IsDigit(text[_at]) || text[_at] == '.'))
                {
                    _at++;
                }
                // The invariant culture keeps '.' as the decimal point whatever the machine's
                // locale.
                if (double.TryParse(text.AsSpan(start, _at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
                {
                    return n;
                }
                _problem ??= $"'{text[start.._at]}' is not a number";
                return 0;
            }
            if (char.IsLetter(c) || c == '_')
            {
                while (_at < text.Length && (char.IsLetterOrDigit(text[_at]) || text[_at] == '_'))
                {
                    _at++;
                }
                var name = text[start.._at];
                if (!values.TryGetValue(name, out var value))
                {
                    _problem ??= Unknown(name, values);
                    return 0;
                }
                // Only real JSON numbers count; a parameter given as the text "100" is refused,
                // not converted.
                if (value is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number)
                {
                    return jv.GetValue<double>();
                }
                _problem ??= $"the parameter '{name}' is not a number";
                return 0;
            }
            _problem ??= $"unexpected '{c}' at {_at + 1}";
            return 0;
        }
    }
}
