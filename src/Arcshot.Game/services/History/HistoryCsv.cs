using System.Globalization;
using System.Text;
using Arcshot.Engine.Storage;

namespace Script.History;

/// <summary>The history as CSV (RFC 4180: a header line, commas, text quoted when it needs to be), figures in the invariant culture.</summary>
public static class HistoryCsv
{
    public const string Header = "time,kind,tournament,ball,score,shots,goals,twists,accuracy,fee,prize,won";

    public static string Write(IReadOnlyList<HistoryEntry> entries)
    {
        var sb = new StringBuilder(Header.Length + entries.Count * 64);
        sb.Append(Header).Append("\r\n");
        var c = CultureInfo.InvariantCulture;
        foreach (var e in entries)
        {
            sb.Append(e.Time.ToString("yyyy-MM-ddTHH:mm:ss", c)).Append(',')
              .Append(Quote(e.Kind)).Append(',')
              .Append(Quote(e.Tournament)).Append(',')
              .Append(e.Ball.ToString(c)).Append(',')
              .Append(e.Score.ToString(c)).Append(',')
              .Append(e.Shots.ToString(c)).Append(',')
              .Append(e.Goals.ToString(c)).Append(',')
              .Append(e.Twists.ToString(c)).Append(',')
              .Append(e.Accuracy.ToString("0.####", c)).Append(',')
              .Append(e.Fee.ToString(c)).Append(',')
              .Append(e.Prize.ToString(c)).Append(',')
              .Append(e.Won ? '1' : '0').Append("\r\n");
        }
        return sb.ToString();
    }

    static string Quote(string text)
    {
        if (text.IndexOfAny([',', '"', '\r', '\n']) < 0 && !(text.Length > 0 && "=+-@".Contains(text[0]))) return text;
        // A leading formula sign is defused with a quote mark, so a spreadsheet shows the text as text.
        var safe = text.Length > 0 && "=+-@".Contains(text[0]) ? "'" + text : text;
        return "\"" + safe.Replace("\"", "\"\"") + "\"";
    }
}
