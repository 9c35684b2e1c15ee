namespace Engine.Application;

/// <summary>Opens addresses with the platform's handler; never through a shell.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
