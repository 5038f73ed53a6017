namespace Hordekeep.PublisherServices.Config;

/// <summary>
/// What a save came to: the version now newest, whether this save wrote it, and, when it was refused because
/// its base was not the newest, the newest it lost to.
/// </summary>
public sealed record ConfigSaveResult(ConfigVersion? Saved, bool Written, ConfigVersion? Conflict);
