namespace Engine.Layout;

/// <summary>
/// A component that lays its object out from the screen size (the game area). It fits when it starts, and the
/// runtime calls <see cref="Refit"/> on the first frame after the screen size changed, before anything updates,
/// so the layout is the same as at a fresh start at the new size.
/// </summary>
public interface IScreenFit
{
    void Refit();
}
