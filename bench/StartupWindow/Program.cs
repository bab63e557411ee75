/*
 * Measures the time from process start to the first presented frame of an almost empty
 * MonoGame-style window, as a floor for start-up time.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var window = new BareWindow();
window.Run();

/// <summary>Opens a window of the game's size, clears it, shows one frame, says when, and closes.</summary>
internal sealed class BareWindow : Game
{
    private bool _shown;

    public BareWindow()
    {
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(8, 21, 35));
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the back buffer, so it must come before the clock is read.
        base.EndDraw();
        if (_shown)
        {
            return;
        }

        // Exit does not stop the loop at once; the flag keeps a further frame from printing a
        // second time.
        _shown = true;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {ms:0} ms after the process started."));
        Exit();
    }
}
