using System.Collections;
using TeenPatti.Framework.Threading;
using TeenPatti.Framework.UI;

namespace TeenPatti.Client.Table;

/// <summary>
/// The turn timer drawn around a seat's picture: the fill grows by <see cref="FillStep"/> every
/// <see cref="StepSeconds"/>, turning yellow about half way and red near the end; when it passes 1 the turn
/// has timed out (the 84th step, 50.4 seconds in).
/// </summary>
public static class TurnTimer
{
    /// <summary>The routine's name on the seat view.</summary>
    public const string RoutineName = "CurrentStep";

    public const float StepSeconds = 0.6f;
    public const float FillStep = 0.012f;

    /// <summary>From this fill on (the last five seconds) the local player's timer ticks.</summary>
    public const float LastSecondsFill = 0.9f;

    /// <summary>The colour a fill value switches the timer to, or null to keep the colour it has.</summary>
    public static Color? ColorAt(float fill)
    {
        if (fill > 0.46f && fill < 0.51f)
            return SeatColors.Yellow;
        if (fill > 0.78f && fill < 0.82f)
            return SeatColors.Red;
        return null;
    }

    private static readonly WaitForSeconds Step = new(StepSeconds);

    /// <summary>The routine: runs until the fill passes 1, then hides the timer and reports the time-out.</summary>
    internal static IEnumerator Run(PlayerUI seat)
    {
        for (var k = 0; k < PlayerUI.SlotCount; k++)
        {
            var filled = seat.GetAvatarFilled(k);
            filled.Color = SeatColors.Green;
            filled.Enabled = true;
        }
        var fill = 0f;
        while (true)
        {
            var color = ColorAt(fill);
            for (var k = 0; k < PlayerUI.SlotCount; k++)
            {
                var filled = seat.GetAvatarFilled(k);
                if (color is { } c)
                    filled.Color = c;
                filled.FillAmount = fill;
            }
            seat.TimerFill = fill;
            // The local player's last seconds tick, one tick a step.
            if (fill >= LastSecondsFill && seat.ShowsLocalPlayer)
                seat.PlaySound(Sound.SoundCue.TimerLow);
            yield return Step;
            fill += FillStep;
            if (fill > 1.0f)
            {
                seat.DisableTimerImages();
                seat.OnTimedOut();
                seat.AutoStopStep();
                yield break;
            }
        }
    }
}
