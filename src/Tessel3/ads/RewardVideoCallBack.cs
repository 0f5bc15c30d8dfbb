namespace Tessel3;

/// <summary>The requester of a rewarded video, called once when the reward is earned.</summary>
public delegate void RewardVideoCallBack();
