/*
 * Remembers how a castle model looked when it was made, so that Castle can hide it and later reuse
 * it. The constructor copies materials, enabled flags and local placement, and Restore writes them
 * back and activates the piece. It must be built before the castle paints the model.
 */
using System.Numerics;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Battle;

/// <summary>A castle model kept for reuse, with what it looked like when it was made.</summary>
internal sealed class SparePiece
{
    public readonly ModelTemplate template;
    public readonly GameObject piece;
    public readonly MeshRenderer[] renderers;
    private readonly Material[] _materials;
    private readonly bool[] _enabled;
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly Vector3 _scale;

    public SparePiece(ModelTemplate template, GameObject piece, List<MeshRenderer> pieceRenderers)
    {
        this.template = template;
        this.piece = piece;
        // Copied, because Castle clears the list it passes in when the model is retired.
        renderers = pieceRenderers.ToArray();
        // Both arrays share their index with renderers.
        _materials = new Material[renderers.Length];
        _enabled = new bool[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            _materials[i] = renderers[i].material;
            _enabled[i] = renderers[i].enabled;
        }
        var t = piece.transform;
        _position = t.localPosition;
        _rotation = t.localRotation;
        _scale = t.localScale;
    }

    /// <summary>Puts the piece back as it was made and shows it.</summary>
    public void Restore()
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].material = _materials[i];
            renderers[i].enabled = _enabled[i];
        }
        var t = piece.transform;
        t.localPosition = _position;
        t.localRotation = _rotation;
        t.localScale = _scale;
        // Shown last, once its look and placement are back.
        piece.SetActive(true);
    }
}
