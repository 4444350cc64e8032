using TeenPatti.Table;
using TeenPatti.Table.Headless;

namespace TeenPatti.Sim;

/// <summary>Which clients draw their table screen headless: all of them, or with --fast only the master.</summary>
public static class SimScreens
{
    public static Func<HeadlessTableClient, ITableScreen?> Factory(HeadlessTable table, bool fast) =>
        client => fast && table.Clients.Count > 0 ? null : TableScreens.TryLoad(client.Context);
}
