using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Timing;

namespace Bench;

/// <summary>Moves its object back and forth, the way the game's pieces drift.</summary>
public sealed class Sway : Component
{
    public float Speed = 1f;

    private Vector3 _home;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        StartRoutine(nameof(Pulse));
    }

    protected override void Update() =>
        Transform.LocalPosition = _home + new Vector3(MathUtil.PingPong(Time.GameTime * Speed, 0.1f), 0f, 0f);

    // A routine that waits a frame at a time, as the game's do.
    private IEnumerator Pulse()
    {
        while (true)
        {
            Transform.LocalScale = new Vector3(1f + (0.05f * MathF.Sin(Time.GameTime)), 1f, 1f);
            yield return null;
        }
    }
}

/// <summary>Answers a named-method call.</summary>
public sealed class Receiver : Component
{
    public int Calls { get; private set; }

    public void Ping() => Calls++;

    public void Ping(int times) => Calls += times;
}

/// <summary>Turns about the view axis.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 45f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.FrameSeconds);
}

/// <summary>Casts a ray through a moving screen point each frame, as a touch handler does.</summary>
public sealed class RayPlayer : Component
{
    public int Hits { get; private set; }

    protected override void Update()
    {
        var camera = Camera.Main!;
        float t = (float)Time.GameTimeExact;
        var point = new Vector2(640f + (500f * MathF.Sin(t)), 360f + (250f * MathF.Cos(t * 0.7f)));
        if (Physics.Raycast(camera.ScreenPointToRay(point), out var hit, 100f))
            Hits += hit.Box is { Enabled: true } ? 1 : 0;
    }
}

/// <summary>A label and four buttons in the GUI pass.</summary>
public sealed class GuiPanel : Component
{
    private static readonly string[] Labels = ["Play", "Back", "Sound", "Quit"];

    public int Presses { get; private set; }

    protected override void OnGui()
    {
        ImGui.Label(new RectF(0f, 10f, 1280f, 40f), "Puzzle Pals");
        for (int i = 0; i < Labels.Length; i++)
        {
            if (ImGui.Button(new RectF(20f + (i * 150f), 640f, 140f, 60f), Labels[i]))
                Presses++;
        }
    }
}
