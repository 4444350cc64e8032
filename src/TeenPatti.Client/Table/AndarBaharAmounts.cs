namespace TeenPatti.Client.Table;

/// <summary>The bet amounts of the Andar Bahar buttons: steps of 100, never above the player's money.</summary>
public static class AndarBaharAmounts
{
    public const int Step = 100;

    public static int Initial(int money) => Math.Min(money, Step);

    public static int Up(int money, int amount) => Math.Min(money, amount > int.MaxValue - Step ? int.MaxValue : amount + Step);

    public static int Down(int money, int amount) => Math.Min(money, Math.Max(Step, amount < int.MinValue + Step ? int.MinValue : amount - Step));
}
