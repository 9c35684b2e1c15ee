/*
 * Gives the scene tests targets to fill from JSON: Probe covers the kinds of field, while Tuning
 * and Link are the records nested in it, Tuning also within itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Scenes;

public enum Mode
{
    /// <summary>
    /// Scene data may give a name or a defined number, so the order matters: 2 means Done.
    /// </summary>
    Idle,
    Busy,
    Done,
}

[Serializable]
public sealed class Tuning
{
    public float Speed;
    public List<int> Steps = [];
    public Tuning? Inner;
    public string Label { get; set; } = "";
}

[Serializable]
public sealed class Link
{
    public string Name = "";
    public SceneObject? Target;
    public Probe? Probe;
}

/// <summary>A component with a field of every kind scene data can set.</summary>
public sealed class Probe : Component
{
    public int Count;
    public float Speed;
    public bool Flag;
    public string? Label;
    public Mode Mode;
    public Vector3 Offset;
    public Vector2 Size;
    public Color Tint;
    public List<int> Numbers = [];
    public string[] Words = [];
    public SceneObject? Target;
    public Transform? Place;
    public Probe? Other;
    public List<Probe> Peers = [];
    public Tuning Tuning = new();
    public List<Link> Links = [];
    public Sprite? Picture;
    /// <summary>
    /// Scene data sets this private field by its own name; the read-only Secret is refused.
    /// </summary>
    private int _secret;

    public float Weight { get; set; }

    public int Secret => _secret;

    public void Forget() => _secret = 0;
}
