namespace Engine.Timing;

/// <summary>Something that runs at a game time; entries due at the same time run in the order they were added.</summary>
internal interface IDue
{
    double Due { get; }

    long Sequence { get; }
}
