/*
 * Command line entry of the simulator: it declares the options, picks one of three simulations and
 * returns the exit code. AndarBahar goes to its own command, --engine-only runs the lone engine,
 * and everything else plays the full table. The checks run in that order, and a refused
 * combination prints to standard error and returns 2 before anything is played. Each run logs to
 * standard error and prints its closing line to standard output, so scripts can read the result
 * alone.
 */
using System.CommandLine;
using TeenPatti.Game.Rules;
using TeenPatti.Sim;

var variant = new Option<string>("--variant") { Description = "Table variant: Standard, NoLimit, Joker, Private, Muflis, Ak47, Royal, PotBlind, AndarBahar", Required = true };
// Read for Teen Patti variants; AndarBahar takes its length from --rounds instead.
var hands = new Option<int>("--hands") { Description = "Hands to play", DefaultValueFactory = _ => 1000 };
var rounds = new Option<int>("--rounds") { Description = "Andar Bahar rounds to play", DefaultValueFactory = _ => 1000 };
var seed = new Option<long>("--seed") { Description = "Seed of every client's random source", DefaultValueFactory = _ => 1 };
var humans = new Option<int>("--humans") { Description = "Scripted humans, 1 to 5", DefaultValueFactory = _ => 1 };
var fast = new Option<bool>("--fast") { Description = "Draw only the master client's table screen" };
// Left out, this is 0, which the code below takes as a request for the default rate. --no-screens
// also brings the default down to 4.
var fps = new Option<double>("--fps") { Description = "Frames per virtual second (default 4 with --fast, else 10)" };
// Counted in rounds when the variant is AndarBahar, as are --faults and --explain.
var churn = new Option<int>("--churn") { Description = "Every N hands a human leaves (every other time the master) and another comes" };
var faults = new Option<int>("--faults") { Description = "Every N hands a human's link drops or goes silent, or the master freezes, for 1-40 s; places are kept 30 s" };
var explain = new Option<int>("--explain") { Description = "Describe the first N hands with divergent records, field by field, and log every fault injected" };
var serialize = new Option<bool>("--serialize") { Description = "Send every message through the wire serializer, as a real connection would" };
var noScreens = new Option<bool>("--no-screens") { Description = "Draw no table screen at all: the engine and the protocol alone" };
var engineOnly = new Option<bool>("--engine-only") { Description = "The master's table engine alone (its human and bots), no room service, no views; the clock jumps timer to timer" };

var root = new RootCommand("Plays Teen Patti hands headless between scripted humans and bots on a virtual clock.")
{
    variant, hands, rounds, seed, humans, fast, noScreens, fps, churn, faults, explain, serialize, engineOnly,
};
root.SetAction(parse =>
{
    string name = parse.GetValue(variant)!;
    // Has to come before the AndarBahar branch below, which would otherwise start a full
    // simulation and ignore --engine-only.
    if (parse.GetValue(engineOnly) && string.Equals(name, nameof(eTable.AndarBahar), StringComparison.OrdinalIgnoreCase))
    {
        Console.Error.WriteLine("--engine-only plays Teen Patti hands, not Andar Bahar rounds");
        return 2;
    }
    if (string.Equals(name, nameof(eTable.AndarBahar), StringComparison.OrdinalIgnoreCase))
    {
        return AndarBaharCommand.Run(parse.GetValue(rounds), parse.GetValue(seed), parse.GetValue(humans), parse.GetValue(fast), parse.GetValue(noScreens), parse.GetValue(fps),
            parse.GetValue(serialize), parse.GetValue(churn), parse.GetValue(faults), parse.GetValue(explain));
    }
    // TryParse also accepts numbers: "999" would parse, so IsDefined turns away values with no
    // name. AndarBahar is excluded again because its number, unlike its name, gets past the branch
    // above.
    if (!Enum.TryParse<eTable>(name, ignoreCase: true, out var table) || table is eTable.None or eTable.AndarBahar
        || !Enum.IsDefined(table))
    {
        Console.Error.WriteLine($"unknown Teen Patti variant: {name}");
        return 2;
    }
    int k = parse.GetValue(humans);
    // AndarBahar never reaches this check; its command makes the same one itself.
    if (k is < 1 or > 5)
    {
        Console.Error.WriteLine("--humans must be 1 to 5");
        return 2;
    }
    if (parse.GetValue(engineOnly))
    {
        // One engine has no other clients, so nobody can leave, join or lose a link. The frame
        // rate, screen, serializer and explain options are not read on this path.
        if (table == eTable.Private || k != 1 || parse.GetValue(churn) > 0 || parse.GetValue(faults) > 0)
        {
            Console.Error.WriteLine("--engine-only plays one client's table: one human, bots, no churn (not Private)");
            return 2;
        }
        var alone = new EngineOnlySimulation(new SimOptions(table, parse.GetValue(hands), parse.GetValue(seed), 1, true), Console.Error).Run();
        Console.WriteLine(alone.Line());
        // The requested count is passed in because the result knows only the hands actually
        // played.
        return alone.ExitCode(parse.GetValue(hands));
    }
    // A positive --fps is used as given; otherwise the rate is 4 with --fast or --no-screens, else
    // 10. With both flags, --no-screens wins for the screens, so not even the master draws.
    var options = new SimOptions(table, parse.GetValue(hands), parse.GetValue(seed), k, parse.GetValue(fast) || parse.GetValue(noScreens))
    {
        Churn = parse.GetValue(churn),
        Faults = parse.GetValue(faults),
        Explain = parse.GetValue(explain),
        FramesPerSecond = parse.GetValue(fps) is > 0 and var f ? f : (parse.GetValue(fast) || parse.GetValue(noScreens) ? 4 : 10),
        Screens = parse.GetValue(noScreens) ? SimScreens.None : parse.GetValue(fast) ? SimScreens.MasterOnly : SimScreens.All,
        Serialize = parse.GetValue(serialize),
    };
    var result = new TableSimulation(options, Console.Error).Run();
    Console.WriteLine(result.Line());
    return result.ExitCode(options.Hands);
});
// Parsing comes first: without the required --variant the action does not run. Otherwise the
// number the action returns becomes the process exit code.
return root.Parse(args).Invoke();
