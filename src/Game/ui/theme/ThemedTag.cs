using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>A tag or badge made by <see cref="UIKit.Tag"/> or <see cref="UIKit.Badge"/>: its pill and its label.</summary>
public sealed record ThemedTag(RectTransform root, Image back, Text label);
