/*
 * Supplies the wording of the star goals, chosen by a switch on the level number alone. It holds
 * text only: nothing here measures a run or decides which star is lit, so a changed line alters
 * what the player reads and not what earns the star.
 */
namespace TorqueTrails.Content.LevelCommon;

/// <summary>Each level's star goals as the goals panel words them: line i says what earns star i + 1.</summary>
internal static class LevelGoals
{
    /// <summary>
    /// Shared by the levels that use this exact wording; levels 11 and 12 spell out a longer
    /// sentence of their own.
    /// </summary>
    private const string Lives = "Finish without losing a life";

    /// <summary>
    /// Builds a new array on each call. LevelCompletePanel sizes its star and text arrays from the
    /// length and places line i at y = 70 - 96 * i, so three lines sit at 70, -26 and -122. A
    /// number outside 1 to 20 gets a single line instead of an exception.
    /// </summary>
    public static string[] For(int level) => level switch
    {
        1 => ["Reach the finish", Lives, "Land a forward flip on the way"],
        2 => ["Reach the finish", "Keep all three lives, or finish within 1:30", "Land a forward flip and finish within 1:30"],
        3 => [Lives, "Land a forward flip", "Finish within 1:20"],
        4 => [Lives, "Land two forward flips", "Finish within 0:50"],
        5 => [Lives, "Spend 2 seconds in the air", "Finish within 1:00"],
        6 => [Lives, "Land a forward flip", "Spend 3 seconds in the air"],
        7 => [Lives, "Spend 2 seconds in the air", "Finish within 1:50"],
        8 => [Lives, "Land three forward flips", "Finish within 1:30"],
        9 => [Lives, "Land three forward flips", "Take it slow: finish at 1:30 or later"],
        10 => [Lives, "Spend 4 seconds in the air", "Finish within 1:00"],
        11 => ["Reach the finish without losing a life", "Add a forward flip or finish within 2:00", "Do both: a forward flip and within 2:00"],
        12 => ["Reach the finish without losing a life", "Land two forward flips", "Finish within 1:00"],
        13 => [Lives, "Spend 3 seconds in the air", "Take it slow: finish at 1:00 or later"],
        14 => ["Reach the finish", "Spend 3 seconds in the air", "Finish within 2:00"],
        15 => ["Reach the finish", Lives, "Spend 1 second in the air"],
        16 => ["Reach the finish", "Land two forward flips", "Spend 2 seconds in the air"],
        17 => [Lives, "Spend 2 seconds in the air", "Finish within 1:30"],
        18 => [Lives, "Spend 3 seconds in the air", "Finish within 1:00"],
        19 => [Lives, "Land two forward flips", "Finish within 2:00"],
        20 => ["Reach the finish", Lives, "Finish within 1:00"],
        _ => ["Reach the finish"],
    };
}
