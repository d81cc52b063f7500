/*
 * Sets up an InkManager with the English, Portuguese and Chinese stories, then spends two seconds
 * going to one knot after another and pressing the choice button. The result is the number of such
 * pairs per second.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class Story : Benchmark
{
    public override string Name => "story";
    public override string About => "approach plus interaction on the three main stories, per second";

    public override void Run()
    {
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var go = new GameObject("InkManager");
        // Kept inactive until the three stories are assigned, so the component doesn't start up
        // without them.
        go.SetActive(false);
        var ink = go.AddComponent<Vantor.InkManager>();
        ink.inkJSON_EN = Resources.Load<TextAsset>("stories/EN/main.json");
        ink.inkJSON_PT = Resources.Load<TextAsset>("stories/PT/main.json");
        ink.inkJSON_ZH = Resources.Load<TextAsset>("stories/ZH/main.json");
        if (ink.inkJSON_EN == null || ink.inkJSON_PT == null || ink.inkJSON_ZH == null) { Console.WriteLine("   no main stories in content/stories yet"); return; }
        go.SetActive(true);
        GameLoop.Frame(1f / 60f);
        // Keeps top-level names the story can really go to: a path such as hall.0 is dropped for
        // its dot.
        var knots = ink.story_EN!.Compiled.PathNames.Where(p => !p.Contains('.') && ink.story_EN.HasPath(p)).ToArray();
        if (knots.Length == 0) { Console.WriteLine("   the stories have no knots"); return; }
        int rounds = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2)
        {
            // The remainder wraps round, so with 3 knots round 4 visits index 1.
            ink.GoToKnot(knots[rounds % knots.Length]);
            ink.OnClickChoiceButton();
            rounds++;
        }
        Console.WriteLine($"   {rounds / sw.Elapsed.TotalSeconds:0} approach+interaction pairs per second over {knots.Length} knots (each steps all three stories)");
    }
}
