/*
 * Lays out the caption and both buttons afresh from the current screen size on each OnGui call,
 * keeping no layout between calls.
 */
using Engine.Application;
using Engine.Audio;
using Engine.Core;
using Engine.Gui;
using Engine.Layout;

namespace Desktop.Demo;

/// <summary>The demo scene's caption, a button that plays a sound and a button that ends the program.</summary>
public sealed class DemoCaption : Component
{
    public string Text = "Puzzle Pals";

    public float FontSize = 36f;

    public AudioClip? Click;

    protected override void OnGui()
    {
        float w = Screen.Width;
        float h = Screen.Height;
        // Sizes are given for a height of 720: at 1080 the scale is 1.5, so a 36 font becomes 54.
        float scale = h / 720f;
        ImGui.FontSize = FontSize * scale;
        ImGui.Label(new RectF(0f, 24f * scale, w, 60f * scale), Text);
        ImGui.FontSize = 24f * scale;
        // Button stands first in the condition so that it is drawn even when Click is null.
        if (ImGui.Button(new RectF(w - (360f * scale), 20f * scale, 160f * scale, 56f * scale), "Sound") && Click is not null)
            GetComponent<AudioSource>()?.PlayOneShot(Click);
        if (ImGui.Button(new RectF(w - (180f * scale), 20f * scale, 160f * scale, 56f * scale), "Quit"))
            App.Quit();
    }
}
