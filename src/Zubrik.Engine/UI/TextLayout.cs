namespace Zubrik.Engine;

/// <summary>Breaks text into lines: at newlines, and (when wrapping) at spaces or inside words longer than a line.</summary>
public static class TextLayout
{
    public static void BreakLines(string text, float fontSize, Font? font, ITextMeasurer measurer, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', start);
            var end = nl < 0 ? text.Length : nl;
            var paragraphEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            if (wrap && maxWidth > 0) WrapParagraph(text, start, paragraphEnd, fontSize, font, measurer, maxWidth, lines);
            else lines.Add(new TextLine(start, paragraphEnd - start, measurer.MeasureWidth(text.AsSpan(start, paragraphEnd - start), fontSize, font)));
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float fontSize, Font? font, ITextMeasurer m, float maxWidth, List<TextLine> lines)
    {
        if (start == end)
        {
            lines.Add(new TextLine(start, 0, 0));
            return;
        }
        var lineStart = start;
        while (lineStart < end)
        {
            var fits = lineStart;   // end of the longest prefix that fits, ending at a word boundary
            var i = lineStart;
            while (i < end)
            {
                var wordEnd = i;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                var width = m.MeasureWidth(text.AsSpan(lineStart, wordEnd - lineStart), fontSize, font);
                if (width > maxWidth) break;
                fits = wordEnd;
                i = wordEnd;
                while (i < end && text[i] == ' ') i++;
                if (wordEnd == end) { fits = end; break; }
            }
            if (fits == lineStart)
            {
                // A word longer than the line: cut it where it stops fitting (at least one character).
                fits = lineStart + 1;
                while (fits < end && text[fits] != ' ' && m.MeasureWidth(text.AsSpan(lineStart, fits + 1 - lineStart), fontSize, font) <= maxWidth) fits++;
            }
            lines.Add(new TextLine(lineStart, fits - lineStart, m.MeasureWidth(text.AsSpan(lineStart, fits - lineStart), fontSize, font)));
            lineStart = fits;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
