/*
 * Feeds script text to ScriptParser and checks the typed steps it returns or the
 * ScriptFormatException it throws. Good lines go through One, which parses a single line and hands
 * back its step for a look at its fields. Bad lines are placed second in a script so that the
 * reported position is tested along with the reason. Reading from disk is tested apart, through
 * ParseFile on temporary files.
 */
using Orchard.Content.Scripting;
using Orchard.Engine;

namespace Orchard.Content.Tests.Scripting;

/// <summary>Script lines: what each step reads, and the reason a bad line gives, with its place.</summary>
public sealed class ScriptParserTests
{
    /// <summary>
    /// Assert.Single returns the step and fails if the line gave none or several.
    /// </summary>
    private static ScriptStep One(string line) => Assert.Single(ScriptParser.Parse(line, "s.txt"));

    [Fact]
    public void StepsReadTheirArgumentsAndTheirTimes()
    {
        // The line names no time, so 5 seconds is the default wait of a tap. A step of another
        // type yields the default tuple, which differs from the expected one, so the type is
        // checked as well.
        Assert.Equal(("WelcomeGift/Panel/Claim", 5.0), One("tap WelcomeGift/Panel/Claim") is TapStep t ? (t.Path, t.Within) : default);
        Assert.Equal(12.5, Assert.IsType<TapStep>(One("tap Claim within 12.5")).Within);
        Assert.Equal((Key.Back, 0.5), One("press Escape for 0.5") is PressStep p ? (p.Key, p.Hold) : default);
        Assert.Equal(Key.Digit7, Assert.IsType<PressStep>(One("press 7")).Key);
        Assert.Equal((8.0, false), One("wait 8") is WaitStep w ? (w.Seconds, w.RealTime) : default);
        Assert.True(Assert.IsType<WaitStep>(One("wait 1.5 real")).RealTime);
        // The pair is kept as written, spaces around the equals sign included.
        Assert.Equal("admob.fill = 0", Assert.IsType<SimStep>(One("sim admob.fill = 0")).Pair);
        Assert.IsType<RestartStep>(One("restart"));

        LogStep log = Assert.IsType<LogStep>(One("expect log ------ Give coins as reward within 3"));
        // An unquoted text runs up to the time clause, so its spaces and leading dashes belong to
        // the match and "within 3" does not.
        Assert.Equal(("------ Give coins as reward", 3.0, false), (log.Match.Text, log.Within, log.Absent));
        LogStep none = Assert.IsType<LogStep>(One("expect no log /Give coins/ for 4"));
        // For an absent line, the time after "for" lands in Within, here as the span that must
        // stay quiet.
        Assert.True(none.Absent && none.Within == 4 && none.Match.IsMatch("------ Give coins as reward"));
        // The pattern's ^ is honoured: the line starts with "x", so it does not match even though
        // the rest would.
        Assert.False(Assert.IsType<LogStep>(One("expect log /^-+ Video not ready/")).Match.IsMatch("x ----- Video not ready"));

        Assert.Equal(("totalMoney", "500"), One("expect key totalMoney 500") is KeyStep k ? (k.Key, k.Value) : default);
        // A bare missing gives a null Value, meaning that the key must not exist. In quotes, as in
        // the next case, it is the ordinary word a key may hold.
        Assert.Null(Assert.IsType<KeyStep>(One("expect key IsGotWelcomeGift missing")).Value);
        Assert.Equal("missing", Assert.IsType<KeyStep>(One("expect key Word \"missing\"")).Value);
        Assert.Equal("", Assert.IsType<KeyStep>(One("expect key Empty \"\"")).Value);
        Assert.False(Assert.IsType<ShownStep>(One("expect hidden CoinsAddedPopUp within 1")).Shown);

        TextStep text = Assert.IsType<TextStep>(One("expect text Pop/RewardDesc \"Your reward 100 Coins\" within 2"));
        Assert.Equal(("Pop/RewardDesc", 2.0), (text.Path, text.Within));
        Assert.True(text.Match.IsMatch("Your reward 100 Coins"));
        // A label's text must match as a whole, so one added exclamation mark is enough to refuse
        // it.
        Assert.False(text.Match.IsMatch("Your reward 100 Coins!"));
    }

    [Fact]
    public void BlankLinesAndCommentsAreSkippedAndLinesKeepTheirNumbers()
    {
        IReadOnlyList<ScriptStep> steps = ScriptParser.Parse("# first run\n\n  wait 1\r\n# more\nrestart\n", "a.txt");
        Assert.Equal(["a.txt:3", "a.txt:5"], steps.Select(s => s.Where));
    }

    /// <summary>
    /// Each reason is only a fragment of the message, so wording around it may change freely.
    /// "expect log within 3" shows that a time clause is not taken for the missing text, and "wait
    /// 99999" is a valid number refused for its size.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "'jump' is not a step")]
    [InlineData("tap", "the path of the control to tap is missing")]
    [InlineData("tap Menu//Play", "is not a path")]
    [InlineData("tap Play now", "'now' is more than the step takes")]
    [InlineData("press Hyper", "'Hyper' is not a key")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "'-1' is not a number of seconds")]
    [InlineData("wait 5 hours", "'hours' is not a clock")]
    [InlineData("wait 99999", "longer than the longest step")]
    [InlineData("sim admob.fill", "is not KEY=VALUE")]
    [InlineData("expect", "what to expect")]
    [InlineData("expect log", "a text or a /pattern/ is missing")]
    [InlineData("expect log within 3", "a text or a /pattern/ is missing")]
    [InlineData("expect log /(unclosed/", "is not a pattern")]
    [InlineData("expect log \"open", "a quoted text is not closed")]
    [InlineData("expect no coins", "write 'expect no log TEXT'")]
    [InlineData("expect key totalMoney", "the value the key must hold")]
    [InlineData("expect weather sunny", "'expect weather' is not known")]
    [InlineData("restart now", "'now' is more than the step takes")]
    public void ABadLineSaysWhereAndWhy(string line, string reason)
    {
        var e = Assert.Throws<ScriptFormatException>(() => ScriptParser.Parse("wait 1\n" + line, "bad.txt"));
        Assert.StartsWith("bad.txt:2: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AScriptFileThatIsADeviceOrNotTextIsRefusedAtOnce()
    {
        string dir = Directory.CreateTempSubdirectory("script-files-").FullName;
        try
        {
            string device = Path.Combine(dir, "device.txt");
            // /dev/zero never reaches an end, so the file has to be refused for what it is and not
            // after reading it. The path goes through a link, so the check must look at the link's
            // target.
            File.CreateSymbolicLink(device, "/dev/zero");
            string binary = Path.Combine(dir, "binary.txt");
            File.WriteAllBytes(binary, [0x77, 0x61, 0x69, 0x74, 0x20, 0xC3, 0x28]);
            var started = System.Diagnostics.Stopwatch.StartNew();
            Assert.Contains("is a device", Assert.Throws<ScriptFormatException>(() => ScriptParser.ParseFile(device)).Message, StringComparison.Ordinal);
            Assert.Contains("cannot read the script", Assert.Throws<ScriptFormatException>(() => ScriptParser.ParseFile(binary)).Message, StringComparison.Ordinal);
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), $"refusing took {started.Elapsed}");
        }
        finally
        {
            // The recursive delete removes the link itself and leaves the device it points to
            // alone.
            Directory.Delete(dir, recursive: true);
        }
    }
}
