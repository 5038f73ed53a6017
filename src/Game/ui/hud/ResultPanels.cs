using Hordekeep.Engine;

namespace Game.UI;

/// <summary>The root of the win panel; its elements are wired into the <see cref="UIHandler"/>.</summary>
public sealed class WinPanel : MonoBehaviour { }

/// <summary>The root of the lose panel; its elements are wired into the <see cref="UIHandler"/>.</summary>
public sealed class GameOverPanel : MonoBehaviour { }

/// <summary>The root of the in-level settings popup.</summary>
public sealed class SettingsPopUp : MonoBehaviour { }
