using System.Text;

namespace Rondavo.ServerBench;

/// <summary>The markdown report: tables, each with its heading, line by line as the figures come.</summary>
public sealed class Report
{
    private readonly StringBuilder _text = new();

    public void Table(string heading, string header)
    {
        _text.AppendLine().AppendLine(heading).AppendLine().AppendLine(header);
        _text.AppendLine(string.Concat(header.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(_ => "|---")) + "|");
    }

    public void Line(string line)
    {
        Console.WriteLine(line);
        _text.AppendLine(line);
    }

    public override string ToString() => _text.ToString();
}
