using TeenPatti.Game.Rules;

namespace TeenPatti.Game.Table;

/// <summary>What the receivers write into the table's information texts.</summary>
public interface ITableTexts
{
    void TotalBoot(string _text);
    void SetTextGlobalInfo(string _text);
    void ClearTextGlobalInfo();

    /// <summary>The three limit texts: the limits in decimal, or "NO LIMIT" in all three when the blind limit is below 1.</summary>
    void ShowLimits(TableInfo limits);
}
