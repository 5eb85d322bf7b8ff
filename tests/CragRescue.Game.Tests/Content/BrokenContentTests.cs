using CragRescue.Engine;

namespace CragRescue.Game.Tests.Content;

/// <summary>An install with a damaged content file: the game says which file and why, and plays what it can.</summary>
public sealed class BrokenContentTests : IDisposable
{
    readonly ContentCopy _content = new();
    readonly string _data = Path.Combine(Path.GetTempPath(), "cr-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _content.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>Runs the game's own entry point on the damaged install; its exit code and what it wrote to stderr.</summary>
    (int Code, string Errors) Run(params string[] args)
    {
        var errors = new StringWriter();
        var before = Console.Error;
        string? content = Environment.GetEnvironmentVariable("CRAGRESCUE_CONTENT");
        bool echo = Log.EchoToConsole;
        Console.SetError(errors);
        Environment.SetEnvironmentVariable("CRAGRESCUE_CONTENT", _content.Dir);
        // The executable logs to the console as well, as it does for a player (other tests quieten it).
        Log.EchoToConsole = true;
        try { return (Program.Main(args), errors.ToString()); }
        finally
        {
            Log.EchoToConsole = echo;
            Console.SetError(before);
            Environment.SetEnvironmentVariable("CRAGRESCUE_CONTENT", content);
        }
    }

    [Theory]
    [InlineData("missing", "the list of scenes is missing")]
    [InlineData("truncated", "is never closed")]
    [InlineData("empty", "unexpected end of the document")]
    [InlineData("no list", "needs \"scenes\"")]
    [InlineData("name not a text", "a scene needs \"name\", a text")]
    [InlineData("no index", "a scene needs \"index\"")]
    public void A_missing_or_damaged_scene_list_is_a_clear_message_and_exit_code_2(string damage, string reason)
    {
        string original = ContentCopy.Original("scenes.json");
        switch (damage)
        {
            case "missing": _content.Remove("scenes.json"); break;
            case "truncated": _content.Write("scenes.json", original[..(original.Length / 2)]); break;
            case "empty": _content.Write("scenes.json", ""); break;
            case "no list": _content.Write("scenes.json", "{ \"scenes\": 5 }"); break;
            case "name not a text": _content.Write("scenes.json", "{ \"scenes\": [ { \"name\": 7, \"index\": 0, \"file\": \"x\" } ] }"); break;
            case "no index": _content.Write("scenes.json", "{ \"scenes\": [ { \"name\": \"0Splash\", \"file\": \"x\" } ] }"); break;
        }
        var (code, errors) = Run("--headless", "--frames", "5", "--data-dir", _data);
        Assert.Equal(2, code);
        Assert.Contains(Path.Combine(_content.Dir, "scenes.json"), errors);
        Assert.Contains(reason, errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.Contains(reason, File.ReadAllText(Path.Combine(_data, "game.log")));
    }
}
