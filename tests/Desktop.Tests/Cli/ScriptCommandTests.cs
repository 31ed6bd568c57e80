using Orchard.Desktop.Cli;

namespace Orchard.Desktop.Tests.Cli;

/// <summary>"script FILE": the shipped scripts pass against the real game; a failed expectation and a bad line are told apart.</summary>
[Collection(GameSingletons.Name)]
public sealed class ScriptCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-script-test-" + Guid.NewGuid().ToString("N"));

    public ScriptCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> ShippedScripts()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "scripts"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    private (int Code, string Output, string Error) Run(string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ScriptCommand.Run(new GameOptions { DataDirectory = Path.Combine(_folder, "data") }, script, output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string Write(string text)
    {
        string path = Path.Combine(_folder, "test.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [MemberData(nameof(ShippedScripts))]
    public void EveryShippedScriptPasses(string name)
    {
        (int code, string output, _) = Run(Path.Combine(AppContext.BaseDirectory, "scripts", name));
        Assert.True(code == ExitCodes.Success, output);
        Assert.Contains("passed:", output, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedExpectationStopsTheRunWithItsLineAndExitsOne()
    {
        string path = Write("expect shown MenuPage within 20\nexpect key totalMoney 5 within 0.5\ntap MenuPage/Panel/Bows\n");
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
