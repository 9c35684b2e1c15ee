using BenchShared;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Child process: the game in a window brought by taps to the menu, the first location or the first item's assembly
/// and left there, its frames at 60 a second paced as the game paces them, for the parent to read the process's CPU
/// time; with <c>whole</c> every frame is drawn whole (no still picture). Prints "first frame presented" once
/// the screen is reached.
/// </summary>
public static class WindowIdle
{
    public static int Run(string repoRoot, string screen, int frames, bool whole) => WindowBurst.WithGame(repoRoot, (context, renderer, _) =>
    {
        renderer.KeepsStillPicture = !whole;
        var runtime = context.Runtime;
        for (int i = 0; i < 30; i++)
            WindowBurst.Frame(context, renderer);
        if (screen is "location" or "assembly")
        {
            WindowBurst.Tap(context, renderer, WindowBurst.Find(runtime, "Menu").Transform.Find("IconLevel/Loc0")!.Position);
            for (int i = 0; i < 120; i++)
                WindowBurst.Frame(context, renderer);
        }
        if (screen == "assembly")
        {
            WindowBurst.Tap(context, renderer, WindowBurst.Find(runtime, "Locations").Transform.Find("Loca0/Content/Item_0")!.Position);
            for (int i = 0; i < 120; i++)
                WindowBurst.Frame(context, renderer);
        }
        var pacer = new SleepingPacer(Raylib.PollInputEvents);
        for (int f = 0; f < frames; f++)
        {
            WindowBurst.Frame(context, renderer);
            if (f == 0)
            {
                Console.Out.WriteLine(Child.FirstFrameLine);
                Console.Out.Flush();
            }
            pacer.WaitForNextFrame();
        }
        return 0;
    });
}
