using Engine.Layout;

namespace Engine;

/// <summary>After the game area changed size, the screen-fit components refit and what is placed from them follows.</summary>
public sealed partial class EngineRuntime
{
    // The game-area size the screen-fit components were last fitted to.
    private (int Width, int Height) _fittedSize;

    private void RefitIfResized()
    {
        if (_fittedSize == (ScreenWidth, ScreenHeight))
            return;
        _fittedSize = (ScreenWidth, ScreenHeight);
        // Hidden components fit too: a fresh start would have fitted them when they started.
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_components);
        foreach (var c in _componentBuffer)
        {
            if (c is IScreenFit fit && c.Started && !c.SceneObject.IsDestroyed)
                Call(fit, static fit => fit.Refit());
        }
        RunFitDependents();
    }

    // The placements taken from the fitted layout, taken again; in the order the components were made.
    private void RunFitDependents()
    {
        _componentBuffer.Clear();
        _componentBuffer.AddRange(_components);
        foreach (var c in _componentBuffer)
        {
            if (c is IScreenFitDependent dependent && c.Started && !c.SceneObject.IsDestroyed)
                Call(dependent, static dependent => dependent.AfterScreenFit());
        }
    }
}
