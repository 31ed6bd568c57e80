/*
 * Checks that the world's painter keeps the draw calls of one draw pass only, as a list of
 * commands. A nested behaviour draws a rectangle, a picture and a text from its draw hook, and the
 * test reads the list after Host.Step plus a direct RunDrawPass, then again once the behaviour is
 * disabled.
 */
using Orchard.Engine.UI;

namespace Orchard.Engine.Tests.UI;

public class ScreenPainterTests
{
    private sealed class Crosshair : Behaviour
    {
        public Picture Picture = new(8, 8);
        public int Passes;

        protected internal override void OnDrawPass()
        {
            Passes++;
            World.Painter.DrawRect(new Rect(0, 0, 1280, 4), Color.Black);
            World.Painter.DrawPicture(new Rect(636, 356, 8, 8), Picture);
            World.Painter.DrawText(new Rect(10, 10, 200, 30), $"pass {Passes}", 18, Color.White);
        }
    }

    [Fact]
    public void CommandsAreRecordedInOrderAndClearedAtEachPass()
    {
        using var ui = new UiFixture();
        Crosshair c = ui.World.CreateObject("Crosshair").AddComponent<Crosshair>();
        ui.Host.Step();
        ui.World.RunDrawPass(); // a second pass in the same frame starts afresh

        IReadOnlyList<PaintCommand> commands = ui.World.Painter.Commands;
        Assert.Equal(new[] { PaintKind.Rect, PaintKind.Picture, PaintKind.Text }, commands.Select(x => x.Kind));
        Assert.Same(c.Picture, commands[1].Picture);
        // DrawPicture was given no colour, so its command records white.
        Assert.Equal(Color.White, commands[1].Color);
        Assert.Equal(new Rect(636, 356, 8, 8), commands[1].Rect);
        // The number proves that Step ran exactly one draw pass before the direct one.
        Assert.Equal("pass 2", commands[2].Text);
        Assert.Equal(18f, commands[2].FontSize);

        c.Enabled = false;
        ui.World.RunDrawPass();
        Assert.Empty(ui.World.Painter.Commands);
    }
}
