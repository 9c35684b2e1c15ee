using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Hosting;

internal static class InputText
{
    /// <summary>"D" down, "H" held, "U" up, "E" escape, then the position: "DH@150,150".</summary>
    public static string Of(InputFrame input) =>
        (input.TouchDown ? "D" : "") + (input.TouchHeld ? "H" : "") + (input.TouchUp ? "U" : "") + (input.WasPressed(KeyCode.Escape) ? "E" : "")
        + string.Create(CultureInfo.InvariantCulture, $"@{input.TouchPosition.X},{input.TouchPosition.Y}");

    /// <summary>Plays a script of steps, one frame each: "d150,150" down, "m x,y" move, "u x,y" up, "e" escape, "s" nothing.</summary>
    public static void Play(HeadlessHost host, string script)
    {
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token[0] is 'd' or 'm' or 'u')
            {
                var parts = token[1..].Split(',');
                var p = new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
                if (token[0] == 'd')
                    host.TouchDown(p);
                else if (token[0] == 'm')
                    host.TouchMove(p);
                else
                    host.TouchUp(p);
            }
            else if (token == "e")
            {
                host.PressKey(KeyCode.Escape);
            }
            host.Step();
        }
    }
}

/// <summary>Writes what the scene's input looked like in each update.</summary>
public sealed class InputProbe : Component
{
    protected internal override void Update()
    {
        var state = (Input.Input.TouchDown ? "D" : "") + (Input.Input.TouchHeld ? "H" : "") + (Input.Input.TouchUp ? "U" : "")
            + (Input.Input.KeyPressed(KeyCode.Escape) ? "E" : "");
        Journal.Add(string.Create(CultureInfo.InvariantCulture, $"{Engine.Timing.Time.FrameCount} scene {state}@{Input.Input.TouchPosition.X},{Input.Input.TouchPosition.Y}"));
    }
}

/// <summary>A GUI button at (100, 100) of 200 x 100 pixels.</summary>
public sealed class ButtonProbe : Component
{
    public static readonly RectF Rect = new(100, 100, 200, 100);

    protected internal override void OnGui()
    {
        if (ImGui.Button(Rect, "OK"))
            Journal.Add($"pressed@{Engine.Timing.Time.FrameCount}");
    }
}

/// <summary>An overlay that writes the input it was given, and can close itself on escape or on a touch going up.</summary>
internal sealed class ProbeOverlay(string name, bool modal, bool closeOnInput = false, long closeAtFrame = -1) : Overlay
{
    public override bool IsModal => modal;

    public override void Step(float seconds, InputFrame? input)
    {
        Journal.Add($"{Engine.Timing.Time.FrameCount} {name} {(input is null ? "none" : InputText.Of(input))}");
        if (closeOnInput && input is not null && (input.TouchUp || input.WasPressed(KeyCode.Escape)))
            Close();
        if (Engine.Timing.Time.FrameCount == closeAtFrame)
            Close();
    }

    public override void Draw(DrawList draw, int screenWidth, int screenHeight) =>
        draw.Canvas.Add(new CanvasDraw(CanvasKind.FillRect, new RectF(0, 0, screenWidth, screenHeight), Color.Black, name));
}

/// <summary>Class-wide state for the reset test; nothing else in this assembly keeps state this way.</summary>
internal static class ResetSubject
{
    public const int Constant = 3;

    public static readonly List<int> Kept = [1];

    public static int Hits;

    public static string? Name = "start";

    public static Vector3 Where;

    [KeepAcrossReset]
    public static int Cached;

    public static float Scale { get; set; }

    public static object? Instance { get; set; }
}
