/*
 * Runs script files through ScriptCommand.Run and checks the exit code, the step trace on the
 * output and the messages on the error stream. The shipped scripts are found on disk and each
 * becomes a theory row; their "# options:" lines are read by OptionsOf, and a loopback server
 * stands ready for those that fetch their configuration over HTTP. Two more tests write small
 * scripts of their own to tell a failed expectation from a line that cannot be parsed.
 */
using Orchard.Desktop.Cli;

namespace Orchard.Desktop.Tests.Cli;

/// <summary>"script FILE": the shipped scripts pass against the real game; a failed expectation and a bad line are told apart.</summary>
[Collection(GameSingletons.Name)]
public sealed class ScriptCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-script-test-" + Guid.NewGuid().ToString("N"));

    public ScriptCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A script added to the folder is picked up without touching this class. The ordinal sort
    /// keeps the order of the rows the same on every machine.
    /// </summary>
    public static TheoryData<string> ShippedScripts()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "scripts"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>
    /// The data folder is replaced even when options are passed in, so what a run stores ends up in
    /// this test's temporary folder and starts out empty.
    /// </summary>
    private (int Code, string Output, string Error) Run(string script, GameOptions? options = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ScriptCommand.Run((options ?? new GameOptions()) with { DataDirectory = Path.Combine(_folder, "data") }, script, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The options a script asks for in its "# options:" lines: --network and --config-url (a local folder relative to
    /// the script's folder, or an address on <paramref name="server"/>, written {server}).
    /// </summary>
    private static GameOptions OptionsOf(string script, string server)
    {
        var options = new GameOptions();
        foreach (string line in File.ReadLines(script).Where(l => l.StartsWith("# options:", StringComparison.Ordinal)))
        {
            string[] words = line["# options:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Words are read in pairs, an option and its value, hence the step of two.
            for (int i = 0; i < words.Length; i += 2)
            {
                if (words[i] == "--samples")
                {
                    options = options with { Samples = true };
                    // --samples has no value, so stepping back by one turns the loop's step of two
                    // into one. In "--samples --network offline", i goes from 0 to -1 and then to
                    // 1, which is --network.
                    i--;
                    continue;
                }
                if (i + 1 >= words.Length) break;
                // An address on the server has its {server} prefix swapped for the real one. Any
                // other value is taken as a folder beside the script and becomes a file address;
                // its closing slash makes relative names resolve inside the folder instead of next
                // to it. An unknown option throws, so a script cannot ask for something the test
                // would silently ignore.
                options = words[i] switch
                {
                    "--network" => options with { Network = Enum.Parse<Orchard.Engine.Net.NetworkMode>(words[i + 1], ignoreCase: true) },
                    "--config-url" when words[i + 1].StartsWith("{server}", StringComparison.Ordinal) => options with { ConfigUrl = server + words[i + 1]["{server}".Length..] },
                    "--config-url" => options with { ConfigUrl = new Uri(Path.GetFullPath(words[i + 1], Path.GetDirectoryName(script)!) + "/").AbsoluteUri },
                    _ => throw new InvalidOperationException($"{script}: option {words[i]} is not known to the test"),
                };
            }
        }
        return options;
    }

    private string Write(string text)
    {
        string path = Path.Combine(_folder, "test.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [MemberData(nameof(ShippedScripts))]
    public async Task EveryShippedScriptPasses(string name)
    {
        // A script that reads its configuration from 127.0.0.1 gets the game's own folder served there.
        await using var server = new Orchard.Engine.Tests.Net.LoopbackServer();
        // Only XML and PNG files are served, each under its path relative to the program folder.
        // Backslashes become slashes, so that a Windows path is also a valid URL path.
        foreach (string file in Directory.GetFiles(AppContext.BaseDirectory, "*.*", SearchOption.AllDirectories).Where(f => f.EndsWith(".xml", StringComparison.Ordinal) || f.EndsWith(".png", StringComparison.Ordinal)))
            server.Serve("/" + Path.GetRelativePath(AppContext.BaseDirectory, file).Replace('\\', '/'), File.ReadAllBytes(file));
        string script = Path.Combine(AppContext.BaseDirectory, "scripts", name);
        (int code, string output, _) = Run(script, OptionsOf(script, server.Url("/")));
        // The output is the assertion's message, so a failing script shows its trace in the test
        // report.
        Assert.True(code == ExitCodes.Success, output);
        Assert.Contains("passed:", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedExpectationStopsTheRunWithItsLineAndExitsOne()
    {
        // The first line holds because the data folder is new and has no such key. The second
        // fails for the same reason, and the third is there to prove that the run stopped.
        string path = Write("expect key totalMoney missing\nexpect key totalMoney 5 within 0.5\ntap MenuPage/Panel/Bows\n");
        (int code, string output, _) = Run(path);
        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains($"FAILED {path}:2: key 'totalMoney' should hold 5, but it does not exist", output, StringComparison.Ordinal);
        Assert.DoesNotContain(":3  tap", output, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadLineIsReportedWithItsPlaceBeforeAnythingRuns()
    {
        string path = Write("# comment\nexpect shown MenuPage\njump 3\n");
        (int code, string output, string error) = Run(path);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"{path}:3: 'jump' is not a step", error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }
}
