/*
 * Feeds the engine broken input (a bad settings string, a folder where prefs.json belongs,
 * malformed scene JSON, a flag of the wrong type) and asserts on the way it fails: a false result,
 * one warning or a SceneLoadException. The parser tests call the static parse methods directly.
 * The tests that need a running engine call HeadlessHost.ResetProcessState first and build a
 * HeadlessHost second, so that state left by an earlier test does not reach them.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;

namespace Reliability.Tests;

/// <summary>Faults the harnesses found in the engine, each kept from coming back.</summary>
[Collection("process")]
public class EngineFaultTests
{
    [Fact]
    public void A_settings_file_with_a_lone_surrogate_is_damaged_not_a_crash()
    {
        Assert.False(JsonFileSettingsStore.TryParse("{\"db\": \"\\ud800\"}", out var values, out var problem));
        Assert.Empty(values);
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_is_reported_once_and_the_values_live_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "reliability-unwritable-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            // A folder at the file's own path makes the save fail without touching permissions,
            // which a privileged user would bypass.
            Directory.CreateDirectory(path);
            HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);
            using var host = new HeadlessHost(new HeadlessOptions { Settings = new JsonFileSettingsStore(path) });
            StoredSettings.SetString("db", "a");
            StoredSettings.SetString("db", "b");
            Assert.Equal("b", StoredSettings.GetString("db"));
            // One warning at the start names the folder in the way; the saves after it say nothing more.
            var warning = Assert.Single(host.Log.Entries, e => e.Text.Contains(path, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("folder", warning.Text, StringComparison.Ordinal);
            Assert.True(Directory.Exists(path), "what stood in the place of the file was removed");
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"a\", \"active\": tru@,\n\n\n \"x\": 1 } ] }")]
    [InlineData("{ \"objects\": [ \"" + "long text without an end")]
    public void A_json_error_in_a_scene_is_one_short_line_naming_the_file(string text)
    {
        var ex = Assert.Throws<SceneLoadException>(() => SceneDocument.Parse(text, "scenes/game.json"));
        Assert.StartsWith("scenes/game.json: not valid JSON", ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 200, ex.Message);
    }

    [Theory]
    [InlineData("\"yes\"")]
    [InlineData("1")]
    [InlineData("null")]
    public void A_components_enabled_flag_must_be_true_or_false(string value)
    {
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);
        using var host = new HeadlessHost();
        // The value is pasted in unquoted, so "yes" arrives as a JSON string, 1 as a number and
        // null as a null. The document is only stored here; the exception is expected from
        // LoadScene.
        host.AddDocument("s", "{ \"objects\": [ { \"name\": \"Box\", \"components\": [ { \"type\": \"PickBox\", \"Enabled\": " + value + " } ] } ] }");
        var ex = Assert.Throws<SceneLoadException>(() => host.LoadScene("s"));
        Assert.Contains("PickBox.Enabled", ex.Message, StringComparison.Ordinal);
        Assert.Contains("true or false", ex.Message, StringComparison.Ordinal);
    }
}
