using TeenPatti.Game.Table;
using TeenPatti.Testing.Headless;

namespace TeenPatti.Sim;

/// <summary>Which clients draw their table screen headless: all of them, only the master, or none.</summary>
public static class SimScreens
{
    public const string All = "all";
    public const string MasterOnly = "master";
    public const string None = "none";

    public static Func<HeadlessTableClient, ITableScreen?> Factory(HeadlessTable table, string which) => which switch
    {
        None => _ => null,
        MasterOnly => client => table.Clients[0] == client ? TableScreens.TryLoad(client.Context) : null,
        _ => client => TableScreens.TryLoad(client.Context),
    };
}
