using TeenPatti.Game.Records;
using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

public sealed partial class BotManager
{
    /// <summary>The context of the bot a decision is being made for.</summary>
    public sealed class Data
    {
        public int Id;
        public PlayerManagerPun? Network;
        public PlayerData? PlayerData;
        public TableEngine? Main;
        public TableInfo Table;
    }
}
