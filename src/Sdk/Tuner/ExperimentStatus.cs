/*
 * Tells ExperimentsResolver whom an experiment may affect.
 */
namespace VarnisSdk.Tuner;

#pragma warning disable SA1300, IDE1006 // the names are the document's own status texts
public enum ExperimentStatus
{
    /// <summary>
    /// New users may join, and saved variants still apply.
    /// </summary>
    running = 0,
    /// <summary>
    /// Saved variants still apply, but nobody new joins.
    /// </summary>
    collecting = 1,
    /// <summary>
    /// Neither joins nor applies saved variants.
    /// </summary>
    skipped = 2,
}
#pragma warning restore SA1300, IDE1006
