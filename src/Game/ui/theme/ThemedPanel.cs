using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>The parts of a panel made by <see cref="UIKit.Panel"/>.</summary>
/// <param name="root">The panel's own element (its shadow lies behind it).</param>
/// <param name="header">The coloured strip at the top.</param>
/// <param name="title">The header's label.</param>
/// <param name="body">The area under the header, inset by the panel padding: put the content here.</param>
public sealed record ThemedPanel(RectTransform root, Image header, Text title, RectTransform body);
