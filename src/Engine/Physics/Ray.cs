using System.Numerics;

namespace Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Vector3.Normalize(Direction) * distance);
}

/// <summary>What a ray cast hit; <see cref="Box"/> is null when it hit nothing.</summary>
public readonly record struct RaycastHit(PickBox? Box, Vector3 Point, float Distance)
{
    public Core.SceneObject? SceneObject => Box?.SceneObject;

    public Core.Transform? Transform => Box?.Transform;
}
