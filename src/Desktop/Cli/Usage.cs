using System.Text;

namespace Desktop.Cli;

/// <summary>The text of --help, made from the rows of <see cref="OptionTable"/>, naming the program as it was started.</summary>
public static class Usage
{
    // The help of an option starts in this column, on the option's line when its name and value leave room.
    private const int HelpColumn = 22;

    public static string Text => For(DesktopIdentity.IsPublished);

    /// <summary>The published program names itself; the source build says how to run it from the checkout.</summary>
    public static string For(bool published) =>
        (published ? $"Usage: {DesktopIdentity.PublishedName} [options]\n" : "Usage: dotnet run --project src/Desktop -- [options]\n") + Options;

    private static string Options { get; } = Make();

    private static string Make()
    {
        var text = new StringBuilder("\n");
        foreach (var row in OptionTable.Rows)
        {
            if (row.Name is null || row.Help is null)
                continue;
            string left = "  " + row.Name + (row.Value is null ? "" : " " + row.Value);
            var lines = row.Help.Split('\n');
            text.Append(left);
            if (left.Length + 2 > HelpColumn)
                text.Append('\n').Append(' ', HelpColumn);
            else
                text.Append(' ', HelpColumn - left.Length);
            text.Append(lines[0]).Append('\n');
            foreach (var line in lines.Skip(1))
                text.Append(' ', HelpColumn).Append(line).Append('\n');
        }
        text.Append("\nExit status: 0 after a normal end, 1 for a fatal problem, 2 for a bad option, 3 when the\nwindow's display went away.\n");
        return text.ToString();
    }
}
