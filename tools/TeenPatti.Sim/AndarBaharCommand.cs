/*
 * Validates the options, runs the simulation and turns its outcome into an exit code: 2 for a bad
 * option, otherwise 0 or 1 from the result. Progress goes to standard error, so standard output
 * holds just the closing line.
 */
namespace TeenPatti.Sim;

/// <summary>The simulator's Andar Bahar mode: checks the options, plays, prints the closing line.</summary>
public static class AndarBaharCommand
{
    public static int Run(int rounds, long seed, int humans, bool fast, bool noScreens, double fps, bool serialize, int churn = 0, int faults = 0, int explain = 0)
    {
        if (humans is < 1 or > 5)
        {
            Console.Error.WriteLine("--humans must be 1 to 5");
            return 2;
        }
        if (rounds < 1)
        {
            Console.Error.WriteLine("--rounds must be at least 1");
            return 2;
        }
        // A positive fps wins; otherwise 4 with fast or noScreens, else 10. When both flags are
        // set, noScreens decides the screens. Negative churn, faults and explain become 0, meaning
        // none.
        var options = new AndarBaharSimOptions(rounds, seed, humans)
        {
            FramesPerSecond = fps > 0 ? fps : fast || noScreens ? 4 : 10,
            Screens = noScreens ? SimScreens.None : fast ? SimScreens.MasterOnly : SimScreens.All,
            Serialize = serialize,
            Churn = Math.Max(0, churn),
            Faults = Math.Max(0, faults),
            Explain = Math.Max(0, explain),
        };
        var result = new AndarBaharSimulation(options, Console.Error).Run();
        Console.WriteLine(result.Line());
        return result.ExitCode(rounds);
    }
}
