using System.Text.Json.Nodes;

namespace Hordekeep.SdkProbe;

/// <summary>One record to hand to the tracker, in command-line order: an event, or a user-property change.</summary>
public sealed record ProbeAction(bool IsEvent, string Name, JsonNode? Value);
