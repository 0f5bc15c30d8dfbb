namespace Tessel3;

/// <summary>A data block that the save store writes and reads back by name.</summary>
public interface IPlayerData
{
    /// <summary>The object whose JSON text is stored.</summary>
    object GetData();
    /// <summary>Replaces the block's data from stored text; empty or absent text gives a blank block.</summary>
    void SetData(string? text);
    void OnDataLoadFinish();
    void RegisterSaveData();
    bool DataChanged { get; set; }
}
