namespace Tessel3;

/// <summary>
/// The order of a level's layers in its text. The deal hands out pictures in that order, so the layers written
/// last get the few pictures left over: written top down, those fall to the layers reached last and the end
/// plays itself; bottom up, to the layers just under the top and the end stays hard.
/// </summary>
public enum DealOrder { TopDown, BottomUp, AsWritten }
