using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TermCatalogueBuild;

/// <summary>One problem of the term table, at its 1-based line.</summary>
public readonly record struct KeyListError(int Line, string Message);

/// <summary>The catalogue's source, or null when the list has errors; the errors; the number of keys.</summary>
public sealed record GeneratedCatalogue(string? Source, IReadOnlyList<KeyListError> Errors, int KeyCount);

/// <summary>
/// Turns the keys of the English term table (the "terms" object of en.json, in its order) into the source of the term
/// catalogue. A key is a category path and a name joined by "/"
/// ("UI/General/On"); a key without "/" has no category. Each category becomes one nested class named after its path
/// and each key one getter named after its name, both with every character that cannot stand in a name replaced by
/// "_" and a "_" before a leading digit: "UI/Video/Fallback/Default" is UI_Video_Fallback.Default, "UI/General/Continue?"
/// is UI_General.Continue_.
/// </summary>
public static class TermCatalogueGenerator
{
    public const string ClassName = "TermCatalogue";
    public const string Namespace = "VelvetComet";

    /// <summary>Names of the catalogue's own members, which no getter or category may take.</summary>
    private static readonly HashSet<string> s_Reserved = new(StringComparer.Ordinal) { "Get", ClassName };

    private static readonly HashSet<string> s_Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const", "continue",
        "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern", "false", "finally",
        "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface", "internal", "is", "lock",
        "long", "namespace", "new", "null", "object", "operator", "out", "override", "params", "private", "protected",
        "public", "readonly", "ref", "return", "sbyte", "sealed", "short", "sizeof", "stackalloc", "static", "string",
        "struct", "switch", "this", "throw", "true", "try", "typeof", "uint", "ulong", "unchecked", "unsafe", "ushort",
        "using", "virtual", "void", "volatile", "while",
    };

    private sealed record Term(string Key, string Getter, int Line);

    /// <summary>The catalogue of the term table's keys; a table that does not parse is an error at the line it breaks on.</summary>
    public static GeneratedCatalogue Generate(string termTable)
    {
        var keys = new List<(int Line, string Key)>();
        byte[] bytes = Encoding.UTF8.GetBytes(termTable);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            bool inTerms = false, sawTerms = false;
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName) continue;
                if (reader.CurrentDepth == 1)
                {
                    bool isTerms = reader.ValueTextEquals("terms");
                    reader.Read();
                    if (isTerms && reader.TokenType == JsonTokenType.StartObject)
                    {
                        inTerms = sawTerms = true;
                        continue;
                    }
                    reader.Skip();
                }
                else if (inTerms && reader.CurrentDepth == 2)
                {
                    keys.Add((LineAt(bytes, reader.TokenStartIndex), reader.GetString()!));
                    reader.Read();
                    reader.Skip();
                }
            }
            if (!sawTerms) return new GeneratedCatalogue(null, [new(1, "the table has no \"terms\" object")], 0);
        }
        catch (JsonException e)
        {
            return new GeneratedCatalogue(null, [new((int)(e.LineNumber ?? 0) + 1, "the table is not JSON: " + e.Message)], 0);
        }
        return Generate(keys);
    }

    private static int LineAt(byte[] bytes, long index)
    {
        int line = 1;
        for (long i = 0; i < index; i++)
        {
            if (bytes[i] == (byte)'\n') line++;
        }
        return line;
    }

    private static GeneratedCatalogue Generate(List<(int Line, string Key)> entries)
    {
        var errors = new List<KeyListError>();
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        // Category class name (empty for keys without a category) -> its terms, in list order.
        var categories = new Dictionary<string, List<Term>>(StringComparer.Ordinal);
        var categoryPaths = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();

        foreach (var (lineNumber, key) in entries)
        {
            var problem = CheckKey(key);
            if (problem is not null)
            {
                errors.Add(new(lineNumber, problem + ": \"" + key + "\""));
                continue;
            }
            if (keys.TryGetValue(key, out int first))
            {
                errors.Add(new(lineNumber, "the key \"" + key + "\" is listed twice (first on line " + first.ToString(CultureInfo.InvariantCulture) + ")"));
                continue;
            }
            keys.Add(key, lineNumber);

            int slash = key.LastIndexOf('/');
            string path = slash < 0 ? string.Empty : key[..slash];
            string category = path.Length == 0 ? string.Empty : Identifier(path);
            if (categoryPaths.TryGetValue(category, out var otherPath) && otherPath != path)
            {
                errors.Add(new(lineNumber, "the category \"" + path + "\" takes the class name " + category + " of the category \"" + otherPath + "\""));
                continue;
            }
            if (!categories.TryGetValue(category, out var terms))
            {
                categories.Add(category, terms = new List<Term>());
                categoryPaths.Add(category, path);
                order.Add(category);
            }
            string getter = Identifier(key[(slash + 1)..]);
            var clash = terms.Find(t => t.Getter == getter);
            if (clash is not null)
                errors.Add(new(lineNumber, "the key \"" + key + "\" takes the getter name " + getter + " of the key \"" + clash.Key + "\" (line " + clash.Line.ToString(CultureInfo.InvariantCulture) + ")"));
            else if (getter == category || (category.Length == 0 && s_Reserved.Contains(getter)))
                errors.Add(new(lineNumber, "the key \"" + key + "\" would make a getter named " + getter + ", which its class already uses"));
            else
                terms.Add(new Term(key, getter, lineNumber));
        }

        // A category class and a getter of the catalogue itself may not share a name either.
        if (categories.TryGetValue(string.Empty, out var rootTerms))
        {
            foreach (var term in rootTerms)
            {
                if (categories.ContainsKey(term.Getter))
                    errors.Add(new(term.Line, "the key \"" + term.Key + "\" takes the name of the category class " + term.Getter));
            }
        }
        foreach (var category in order)
        {
            if (s_Reserved.Contains(category)) errors.Add(new(keys[categories[category][0].Key], "the category \"" + categoryPaths[category] + "\" would make a class named " + category + ", which the catalogue already uses"));
        }

        if (keys.Count == 0 && errors.Count == 0) errors.Add(new(1, "the table holds no key"));
        if (errors.Count > 0) return new GeneratedCatalogue(null, errors, keys.Count);
        return new GeneratedCatalogue(Write(categories, categoryPaths, order), errors, keys.Count);
    }

    /// <summary>A name made from a key part: every character that may not stand in a name becomes "_", a leading digit gets a "_" before it.</summary>
    public static string Identifier(string part)
    {
        var name = new StringBuilder(part.Length + 1);
        foreach (char c in part) name.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        if (name.Length == 0 || char.IsDigit(name[0])) name.Insert(0, '_');
        return name.ToString();
    }

    private static string? CheckKey(string key)
    {
        if (key.Length == 0) return "a key may not be empty";
        if (char.IsWhiteSpace(key[0]) || char.IsWhiteSpace(key[^1])) return "a key may not start or end with a blank";
        foreach (char c in key)
        {
            if (char.IsControl(c)) return "a key may not hold a control character";
        }
        if (key[0] == '/' || key[^1] == '/') return "a key may not start or end with \"/\"";
        if (key.Contains("//", StringComparison.Ordinal)) return "a key may not hold an empty category";
        return null;
    }

    private static string Write(Dictionary<string, List<Term>> categories, Dictionary<string, string> paths, List<string> order)
    {
        var source = new StringBuilder(16384);
        source.Append("// <auto-generated>\n// Made by tools/TermCatalogue from the keys of the English term table; edit the table, not this file.\n// </auto-generated>\n");
        source.Append("namespace ").Append(Namespace).Append(";\n\n");
        source.Append("public static partial class ").Append(ClassName).Append("\n{\n");
        if (categories.TryGetValue(string.Empty, out var rootTerms)) WriteGetters(source, rootTerms, "    ");
        foreach (var category in order)
        {
            if (category.Length == 0) continue;
            source.Append("\n    /// <summary>The terms of ").Append(XmlText("\"" + paths[category] + "/\"")).Append(".</summary>\n");
            source.Append("    public static class ").Append(category).Append("\n    {\n");
            WriteGetters(source, categories[category], "        ");
            source.Append("    }\n");
        }
        source.Append("}\n");
        return source.ToString();
    }

    private static void WriteGetters(StringBuilder source, List<Term> terms, string indent)
    {
        foreach (var term in terms)
        {
            string literal = "\"" + Escape(term.Key) + "\"";
            source.Append(indent).Append("/// <summary>The current translation of ").Append(XmlText(literal)).Append(".</summary>\n");
            source.Append(indent).Append("public static string ").Append(s_Keywords.Contains(term.Getter) ? "@" : string.Empty).Append(term.Getter)
                .Append(" => Get(").Append(literal).Append(");\n");
        }
    }

    private static string XmlText(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);

    private static string Escape(string text)
    {
        var escaped = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': escaped.Append("\\\\"); break;
                case '"': escaped.Append("\\\""); break;
                default: escaped.Append(c); break;
            }
        }
        return escaped.ToString();
    }
}
