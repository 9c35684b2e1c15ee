/*
 * Checks which text lines count as gamepad mappings and how Gather collects them from the program
 * folder, the data folder and a variable. Gather returns the good lines and the warnings side by
 * side, so one broken line does not cost the others. The variable is read through a function
 * passed in, which keeps the process environment out of the tests.
 */
using Desktop.Input;
using Desktop.Tests.Support;

namespace Desktop.Tests.Input;

public sealed class GamepadMappingsTests : IDisposable
{
    /// <summary>
    /// Includes the less common input forms, a hat (h0.1), half an axis (+a4) and an inverted axis
    /// (a2~), and ends in a comma.
    /// </summary>
    private const string Good = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftshoulder:b4,rightshoulder:b5,dpup:h0.1,dpdown:h0.4,leftx:a0,lefty:a1,+righty:+a4,lefttrigger:a2~,platform:Linux,";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each refused line breaks one rule: no GUID, no pairs, an unknown element (jump), an unknown
    /// input (q7), an empty name.
    /// </summary>
    [Theory]
    [InlineData(Good, true)]
    [InlineData("03000000de280000ff11000001000000,Pad,a:b0", true)]
    [InlineData("not a guid,Pad,a:b0", false)]
    [InlineData("03000000de280000ff11000001000000,Pad", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,jump:b0", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,a:q7", false)]
    [InlineData("03000000de280000ff11000001000000,,a:b0", false)]
    public void A_line_is_a_mapping_when_it_has_a_GUID_a_name_and_element_input_pairs(string line, bool mapping) =>
        Assert.Equal(mapping, GamepadMappings.IsMapping(line));

    [Fact]
    public void A_file_with_one_good_and_one_broken_line_loads_the_good_one_with_one_warning()
    {
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        // The comment and the blank line pass without a warning but still count, which makes the
        // broken line number 4.
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), $"# a comment\n{Good}\n\n03000000,broken line\n");

        // The program folder was never created; its absence must not add a warning.
        var (lines, warnings) = GamepadMappings.Gather(_folder.File("program"), data, _ => null);

        Assert.Equal([Good], lines);
        var warning = Assert.Single(warnings);
        Assert.Contains("line 4", warning, StringComparison.Ordinal);
        Assert.Contains(GamepadMappings.FileName, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_beside_the_program_the_one_in_the_data_folder_and_the_variable_all_load_in_that_order()
    {
        var program = _folder.File("program");
        var data = _folder.File("data");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(program, GamepadMappings.FileName), "03000000000000000000000000000001,One,a:b0\n");
        // Ends in \r\n, so both kinds of line end are read.
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), "03000000000000000000000000000002,Two,a:b0\r\n");

        var (lines, warnings) = GamepadMappings.Gather(program, data,
            name => name == GamepadMappings.Variable ? "03000000000000000000000000000003,Three,a:b0\nbad" : null);

        Assert.Equal(["One", "Two", "Three"], lines.Select(l => l.Split(',')[1]));
        Assert.Contains(GamepadMappings.Variable, Assert.Single(warnings), StringComparison.Ordinal);
    }
}
