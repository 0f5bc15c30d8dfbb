namespace Tessel3;

/// <summary>
/// A data block that can judge the data it was just handed: the store then treats a file whose data hold nothing
/// worth keeping like a damaged one, and lets the block mend values that lie outside the game's range.
/// </summary>
public interface ICheckedData
{
    /// <summary>False, with what was found, when the data hold nothing worth keeping (no progress at all).</summary>
    bool HasUsableData(out string found);

    /// <summary>Brings values outside the game's range back into it; says what was found and what is used, or null.</summary>
    string? RepairData();
}
