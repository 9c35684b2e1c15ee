using Desktop.StandIns;

namespace Desktop.Cli;

/// <summary>The text of --help.</summary>
public static class Usage
{
    public static string Text { get; } = $$"""
        Usage: dotnet run --project src/Desktop -- [options]

          --scene game|console|mediation|demo
                              the game (default), the ad test console, the console of the
                              mediation path, or the demo scene
          --data-dir DIR      folder of prefs.json, player.log and analytics.jsonl
                              (default: the local application-data folder + /PuzzlePals)
          --size WxH          window size in pixels, 640x360 to 8192x8192 (default: the
                              size the window had last time, else 1280x720)
          --fullscreen        start in fullscreen (F11 and Alt+Enter toggle it)
          --headless          run the frame loop with no window and no sound
          --frames N          stop after N frames
          --fixed-step S      every frame lasts S seconds, 0.0001 to 1 (default with --headless: 1/60)
          --seed N            seed of the engine's random numbers
          --autoplay          a scripted player plays the game (only with --scene game)
          --items N           with --autoplay: stop after N finished items
          --input keys|pad    with --autoplay: play only through the keyboard or a gamepad
                              (the focus), not by touch
          --ads {{string.Join("|", AdFillPlans.Names)}}
                              fill plan of the test ads (default fill)
          --platform android|ios
                              which platform variants the game uses (default android)
          --screenshot FILE   save a PNG of the last frame drawn before the program ends
          --record FILE       write a replay of this run
          --replay FILE       play a replay back (headless or in a window)
          --verify            with --replay: exit 0 when it ends as recorded, 1 naming
                              the first frame that differs
          --help              show this text

        Exit status: 0 after a normal end, 1 for a fatal problem, 2 for a bad option.
        """;
}
