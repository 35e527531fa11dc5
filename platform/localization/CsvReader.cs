using System;
using System.Collections.Generic;
using System.Text;

namespace Platform.Localization
{
    /// <summary>
    /// Comma-separated text as in RFC 4180: records end at CRLF or LF; a field in double quotes may
    /// hold commas, line breaks and doubled quotes (""). A byte-order mark and blank records are
    /// skipped. A quote left open or text after a closing quote is a <see cref="FormatException"/>.
    /// </summary>
    public static class CsvReader
    {
        public static List<string[]> Parse(string text)
        {
            var rows = new List<string[]>();
            if (string.IsNullOrEmpty(text)) return rows;
            var fields = new List<string>();
            var field = new StringBuilder();
            var i = text[0] == '\uFEFF' ? 1 : 0;
            var line = 1;
            var quoted = false;      // the current field started with a quote
            var afterQuote = false;  // its closing quote has been read

            void EndField()
            {
                fields.Add(field.ToString());
                field.Clear();
                quoted = false;
                afterQuote = false;
            }

            void EndRecord()
            {
                EndField();
                if (fields.Count > 1 || fields[0].Length > 0) rows.Add(fields.ToArray());
                fields.Clear();
            }

            var quoteLine = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (quoted && !afterQuote)
                {
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            field.Append('"');
                            i += 2;
                            continue;
                        }
                        afterQuote = true;
                    }
                    else
                    {
                        if (c == '\n') line++;
                        field.Append(c);
                    }
                    i++;
                    continue;
                }

                if (c == ',')
                {
                    EndField();
                }
                else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    EndRecord();
                    line++;
                    i++;
                }
                else if (c == '\n')
                {
                    EndRecord();
                    line++;
                }
                else if (afterQuote)
                {
                    throw new FormatException("Line " + line + ": text after a closing quote.");
                }
                else if (c == '"' && field.Length == 0)
                {
                    quoted = true;
                    quoteLine = line;
                }
                else
                {
                    field.Append(c);
                }
                i++;
            }
            if (quoted && !afterQuote) throw new FormatException("Line " + quoteLine + ": a quoted field is not closed.");
            if (fields.Count > 0 || field.Length > 0 || quoted) EndRecord();
            return rows;
        }
    }
}
