using System.Text;

namespace Rondavo.ServerBench;

/// <summary>The markdown report: tables, each with its heading, line by line as the figures come.</summary>
public sealed class Report
{
    private readonly StringBuilder text = new();

    public void Table(string heading, string header)
    {
        text.AppendLine().AppendLine(heading).AppendLine().AppendLine(header);
        text.AppendLine(string.Concat(header.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(_ => "|---")) + "|");
    }

    public void Line(string line)
    {
        Console.WriteLine(line);
        text.AppendLine(line);
    }

    public override string ToString() => text.ToString();
}
