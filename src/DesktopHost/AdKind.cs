/*
 * Names the kinds of full-window ad that AdOverlay can play.
 */
namespace Clingshot.DesktopHost;

public enum AdKind { Interstitial, RewardedVideo }
