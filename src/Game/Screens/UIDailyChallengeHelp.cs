/*
 * Supplies fixed help text and a template name to a pop-up that keeps no state of its own and
 * leaves its behaviour to UIFloatDialog.
 */
using MahjongTamberlo.App;

namespace MahjongTamberlo;

/// <summary>How the daily challenge works; it only closes.</summary>
public sealed class UIDailyChallengeHelp : UIFloatDialog
{
    public const string TemplateName = "UIDailyChallengeHelp";

    /// <summary>
    /// Restates rules that code enforces elsewhere, so change both together: UpdateState in
    /// UIDailyChallengeCalendarDateItem keeps days after today unselectable, and IsEarned in
    /// UIDailyChallengeRewardMonthItem uncovers the pieces.
    /// </summary>
    public const string HelpText =
        "A new board waits for you every day.\n\n" +
        "Pick a day on the calendar and press Play. Days to come are locked until they arrive; days you missed " +
        "can still be played.\n\n" +
        "Each solved day uncovers one piece of the month's picture. Solve every day of the month to complete it.\n\n" +
        "Solved days can be replayed at any time.";
}
