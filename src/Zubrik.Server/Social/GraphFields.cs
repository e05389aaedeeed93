namespace Zubrik.Server.Social;

/// <summary>One requested field of a graph query, with the sub-fields asked for in braces (empty when none).</summary>
internal sealed record GraphField(string Name, IReadOnlyList<GraphField> Children);

/// <summary>Parses a "fields" list such as "id,name,picture{url}".</summary>
internal static class GraphFields
{
    public const int MaxLength = 256;

    /// <summary>The fields, or null when the text is not a well-formed list.</summary>
    public static IReadOnlyList<GraphField>? Parse(string text)
    {
        if (text.Length > MaxLength)
            return null;
        var position = 0;
        var fields = ParseList(text, ref position, depth: 0);
        return fields is not null && position == text.Length ? fields : null;
    }

    private static List<GraphField>? ParseList(string text, ref int position, int depth)
    {
        if (depth > 4)
            return null;
        var fields = new List<GraphField>();
        while (true)
        {
            var start = position;
            while (position < text.Length && (char.IsAsciiLetterLower(text[position]) || text[position] == '_'))
                position++;
            if (position == start)
                return null;
            var name = text[start..position];
            IReadOnlyList<GraphField> children = [];
            if (position < text.Length && text[position] == '{')
            {
                position++;
                var inner = ParseList(text, ref position, depth + 1);
                if (inner is null || position >= text.Length || text[position] != '}')
                    return null;
                position++;
                children = inner;
            }
            fields.Add(new GraphField(name, children));
            if (position < text.Length && text[position] == ',')
            {
                position++;
                continue;
            }
            return fields;
        }
    }
}
