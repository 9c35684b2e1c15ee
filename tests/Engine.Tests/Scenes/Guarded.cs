using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A component with fields the scene must fill, and secrets whose values messages never quote.</summary>
public sealed class Guarded : Component
{
    [Required]
    public SceneObject? Target;

    [NotEmpty]
    public List<int> Steps = [];

    [NotEmpty]
    public string Title = "";

    [Secret]
    public string? Token;

    [Secret]
    public Tuning? Hidden;

    [Required]
    private Probe? _probe;

    public Probe? Probe => _probe;

    public event Action? Fired;

    public void Fire() => Fired?.Invoke();

    public void Forget() => _probe = null;
}
