/*
 * Selects how a simulated ad is presented, timed and rewarded.
 */
namespace Tessel3.Platform;

public enum AdKind { RewardVideo, Interstitial, FullScreenVideo, Banner }
