namespace Hordekeep.Engine.Platform;

/// <summary>The three ad formats the mediation network serves.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner }
