using Desktop.Focus;
using Desktop.Input;
using Desktop.StandIns;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game;
using Game.Platform;
using Harness;
using Raylib_cs;

namespace Desktop.Tests.Focus;

/// <summary>The real game, headless, with the stand-ins, played through a scripted keyboard and pad and the focus.</summary>
public sealed class FocusFixture : IDisposable
{
    public FocusFixture(int width = 1280, int height = 720, params IInputSource[] extra)
    {
        Settings = new MemorySettingsStore();
        Host = HeadlessGame.Start(
            new HeadlessOptions { Seed = 1, Settings = Settings, Scenes = HeadlessGame.SceneFolder(), WindowWidth = width, WindowHeight = height },
            h => DesktopPlatform.Install(h.Runtime, AdFillPlan.Fill, 1, ios: false, new AnalyticsRecorder()));
        Sources = new InputSources([.. extra, new GamepadSource(Pads), new KeyboardSource(Keys)]);
        Host.BeforeFrame = (runtime, input) => Sources.Read(runtime, input, Host.FrameSeconds);
        Host.StepSeconds(1.5f);
    }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; }

    public ScriptedKeyboard Keys { get; } = new();

    public ScriptedGamepads Pads { get; } = new();

    public InputSources Sources { get; }

    public FocusNavigator Focus => Sources.Focus;

    public C_Menu Menu => Root("GameController").GetComponent<C_Menu>()!;

    public string Record => Settings.Values["db"];

    /// <summary>A key press, then a few frames for it to be seen (a tap's release comes a frame after its press).</summary>
    public void Press(KeyboardKey key, int frames = 3)
    {
        Keys.Press(key);
        Host.Step(frames);
    }

    /// <summary>The name of the object the focus stands on (a button, card or piece), or of the piece whose place it is.</summary>
    public string? FocusedName => Focus.Focused is FocusControl focused ? FocusNavigator.Label(focused) : null;

    /// <summary>Tab until the focus is on <paramref name="name"/>; false when a full walk never meets it.</summary>
    public bool TabTo(string name)
    {
        for (int i = 0; i <= Focus.Controls.Count + 1; i++)
        {
            if (FocusedName == name)
                return true;
            Press(KeyboardKey.Tab, 1);
        }
        return FocusedName == name;
    }

    public void Settle(float seconds = 2f) => Host.StepSeconds(seconds);

    /// <summary>The button held for one look of the pad and let go at the next.</summary>
    public void Tap(ScriptedPad pad, GamepadButton button)
    {
        pad.Hold(button, true);
        Host.Step();
        pad.Hold(button, false);
        Host.Step(2);
    }

    /// <summary>From the start, the ring shown on "menu", "location" (the first), "assembly" (its first item) or "quit dialog".</summary>
    public void Open(string screen)
    {
        Press(KeyboardKey.Right);
        if (screen is "location" or "assembly")
        {
            Press(KeyboardKey.Enter);
            Settle();
        }
        if (screen == "assembly")
        {
            Press(KeyboardKey.Enter);
            Settle();
            Assert.Equal(C_Enums.Scena.equip, Menu.me_scena);
        }
        else if (screen == "quit dialog")
        {
            Assert.True(TabTo("Quit"));
            Press(KeyboardKey.Enter);
            Settle(1f);
        }
    }

    public SceneObject Root(string name) => Host.Runtime.Objects.First(o => o.Transform.Parent is null && o.Name == name && !o.IsDestroyed);

    public void Dispose() => Host.Dispose();
}
