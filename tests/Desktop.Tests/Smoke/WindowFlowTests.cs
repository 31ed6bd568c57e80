namespace Orchard.Desktop.Tests.Smoke;

/// <summary>
/// The flows around a level in the real window, driven with the mouse and the keyboard as a player would: a level
/// paused, its settings opened and closed, resumed, paused again and left for the menu; then a level whose arrows are
/// all shot into the sky, through the continue offer and "No thanks" to the failed page.
/// </summary>
[Collection(VirtualDisplays.Name)]
public class WindowFlowTests
{
    /// <summary>
    /// The player's moves, at window positions of the 1280 × 720 layout scaled to the window, on the bare game (no
    /// framework pages over the menu). Every wait is for a line of the game's log (the bow coming back is a debug
    /// line, hence --verbose), so a slow virtual display only makes the run longer.
    /// </summary>
    private const string Script = """
        set -u
        DOTNET=$1; DLL=$2; DATA=$3; W=$4; H=$5
        export HOME=$DATA/home; mkdir -p "$HOME"
        "$DOTNET" "$DLL" --data-dir "$DATA" --framework off --windowed --size ${W}x${H} --exit-after 240 --verbose > "$DATA/out.txt" 2>&1 &
        GAME=$!
        trap 'kill $GAME 2>/dev/null; wait $GAME 2>/dev/null' EXIT
        count() { cat "$DATA"/logs/* 2>/dev/null | grep -c -- "$1"; }
        seen() { for i in $(seq 1 $2); do [ "$(count "$1")" -ge "${3:-1}" ] && return 0; sleep 0.1; done; return 1; }
        waitfor() { seen "$@" || { echo "gave up waiting for '$1'"; exit 1; }; }
        pos() { awk -v x=$1 -v y=$2 -v W=$W -v H=$H 'BEGIN{s=sqrt((W/1280)*(H/720)); printf "%d %d", W/2+(x-640)*s, H/2+(y-360)*s}'; }
        click() { xdotool mousemove $(pos $1 $2); sleep 0.1; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.2; }
        hold() { xdotool keydown $1; sleep $2; xdotool keyup $1; sleep 0.1; }
        # F12 saves the window into the pictures folder; a press a busy window misses is given again.
        pics() { ls "$HOME"/Pictures/orchard-archer/*.png 2>/dev/null | wc -l; }
        shot() { n=$(pics); sleep 0.3; for t in 1 2 3; do xdotool key --delay 150 F12; for i in $(seq 1 30); do [ "$(pics)" -gt "$n" ] && return 0; sleep 0.1; done; done; }
        waitfor "Scene 'InGame' (2) loaded" 900
        sleep 1.5; xdotool mousemove $((W/2)) $((H/2))
        click 640 457; sleep 1; click 640 498; sleep 0.5    # play, then the briefing's go
        click 1214 50; waitfor "Paused" 100                  # the HUD's pause control
        click 640 428; sleep 1.2                             # the pause page's settings
        hold Escape 0.15; sleep 0.5                          # closes the settings, back on the pause page
        hold Escape 0.15; waitfor "Resumed" 100
        hold Escape 0.15; waitfor "Paused" 100 2
        click 640 506; waitfor "Home from the pause page" 100
        waitfor "Scene 'InGame' (2) loaded" 300 2; sleep 1
        click 640 457; sleep 1; click 640 498; sleep 0.5
        hold Up 1.2                                          # aim into the sky
        # Five full draws; the bow comes back ("++++ show") after each shot. A hold too short for a slow window fires
        # nothing, and the next one is held longer.
        shots=0; draw=2.5
        for try in $(seq 1 12); do
          [ $shots -ge 5 ] && break
          hold space $draw
          if seen "++++ show" 150 $((shots + 1)); then shots=$((shots + 1)); else draw=6; fi
          sleep 0.4
        done
        waitfor "Continue offer shown" 400; sleep 0.5; shot
        click 806 478; waitfor "Level failed" 100; sleep 0.5; shot   # "No thanks"
        echo "flow done"
        """;

    [Fact]
    public void ALevelPausedAndLeftForTheMenuThenOneLostThroughTheContinueOffer()
    {
        using var data = new TempDataDir();
        string script = Path.Combine(data.Path, "flow.sh");
        File.WriteAllText(script, Script);
        GameRun run = GameProcess.RunScript(script, [data.Path, "1280", "720"], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0 && run.Output.Contains("flow done", StringComparison.Ordinal), $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");

        string[] log = data.LogLines();
        string[] steps = ["Paused", "Resumed", "Paused", "Home from the pause page", "Scene 'InGame' (2) loaded", "Continue offer shown", "Continue offer declined", "Level failed: out of arrows"];
        int at = 0;
        foreach (string step in steps)
        {
            int found = Array.FindIndex(log, at, l => l.Contains("[Info] " + step, StringComparison.Ordinal));
            Assert.True(found >= 0, $"'{step}' does not follow in the log:\n{string.Join('\n', log.Skip(at))}");
            at = found + 1;
        }
        Assert.Equal(5, log.Count(l => l.EndsWith("[Debug] ++++ show", StringComparison.Ordinal)));
        Assert.DoesNotContain(log, l => l.Contains("[Error]", StringComparison.Ordinal));
        // The continue offer and the failed page, as the window drew them.
        string[] pictures = Directory.GetFiles(Path.Combine(data.Path, "home", "Pictures", "orchard-archer"), "*.png").Order().ToArray();
        Assert.Equal(2, pictures.Length);
        foreach (string picture in pictures) PictureChecks.AssertLooksDrawn(picture);
    }
}
