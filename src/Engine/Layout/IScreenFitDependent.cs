namespace Engine.Layout;

/// <summary>
/// A component that places things from a fitted layout (a mark on a button, pieces on a panel). The runtime calls
/// <see cref="AfterScreenFit"/> after the screen-fit components have fitted: on the frame they started and after each
/// change of the screen size, so a placement never keeps the layout it was taken from.
/// </summary>
public interface IScreenFitDependent
{
    void AfterScreenFit();
}
