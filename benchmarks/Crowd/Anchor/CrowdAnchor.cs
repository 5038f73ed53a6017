namespace Hordekeep.Benchmarks.Crowd.Anchor;

/// <summary>
/// The yardstick of the crowd benchmark: the core of a crowd battle's frame as one tight loop over
/// struct arrays, with none of the engine around it. The same battle as <see cref="CrowdBattleScene"/>:
/// pairs of leaders nine metres apart, 501 followers each on ring slots, a castle of its own behind each
/// leader and a neutral one between the two of a pair, the pairs swaying sideways. A frame: every
/// follower's step (to its slot, at its rival, into a castle), the grid rebuilt by a counting sort,
/// trigger contacts between followers of different crowds in neighbouring cells (a follower running to its
/// slot dies on a rival), and each leader's reach query, its capture waves and its fight (sender and
/// target picked by walks over the two crowds). Crowds are kept topped up as the scene does.
/// </summary>
public sealed partial class CrowdAnchor
{
    public const float Frame = 1f / 60f;
    private const int Cap = 500;
    private const int PerCrowd = Cap + 1;
    private const float ContactRadius = 0.3f;
    private const float CastleRadius = 2.2f;
    private const float AttackReach = 2f;
    private const float CastleReach = 0.2f;
    private const float Speed = 12.5f;
    private const float WaveTime = 0.5f;
    private const float RespawnTime = 1.5f;

    private const byte Free = 0;
    private const byte ToSlot = 1;
    private const byte AtRival = 2;
    private const byte ToCastle = 3;

    private readonly AnchorFormation _slots;
    private readonly AnchorGrid _grid;
    private readonly int _crowds;
    private readonly int _total;

    // Followers by id; a crowd owns the ids crowd × PerCrowd … + PerCrowd − 1.
    private readonly float[] _x, _z, _yaw;
    private readonly short[] _slot;
    private readonly int[] _target;
    private readonly byte[] _state;
    private readonly bool[] _onPosition, _collider, _targeted;
    // Joining order of each crowd: ids in the order they joined.
    private readonly int[] _members;
    private readonly int[] _memberCount;
    private readonly int[] _freeIds;
    private readonly int[] _freeCount;
    private readonly ulong[] _slotTaken;
    private readonly int _slotWords;
    private readonly int[] _ringFill;

    // Leaders.
    private readonly float[] _lx, _lz, _homeX, _homeZ;
    private readonly bool[] _alive;
    private readonly float[] _respawn, _waveTimer;
    private readonly int[] _maxRing;

    // Castles: one behind each leader, then one between each pair.
    private readonly float[] _cx, _cz, _enterX, _enterZ;
    private readonly int[] _hp, _owner;

    private readonly int[] _colliders;
    private float _sway;

    public CrowdAnchor(int pairs)
    {
        _crowds = pairs * 2;
        _total = _crowds * PerCrowd;
        _slots = new AnchorFormation(PerCrowd + 64, 7);
        _grid = new AnchorGrid(_total, 2 * ContactRadius);
        _x = new float[_total];
        _z = new float[_total];
        _yaw = new float[_total];
        _slot = new short[_total];
        _target = new int[_total];
        _state = new byte[_total];
        _onPosition = new bool[_total];
        _collider = new bool[_total];
        _targeted = new bool[_total];
        _members = new int[_total];
        _memberCount = new int[_crowds];
        _freeIds = new int[_total];
        _freeCount = new int[_crowds];
        _slotWords = (_slots.Count + 63) / 64;
        _slotTaken = new ulong[_crowds * _slotWords];
        _ringFill = new int[_crowds * _slots.Rings];
        _lx = new float[_crowds];
        _lz = new float[_crowds];
        _homeX = new float[_crowds];
        _homeZ = new float[_crowds];
        _alive = new bool[_crowds];
        _respawn = new float[_crowds];
        _waveTimer = new float[_crowds];
        _maxRing = new int[_crowds];
        int castles = _crowds + pairs;
        _cx = new float[castles];
        _cz = new float[castles];
        _enterX = new float[castles];
        _enterZ = new float[castles];
        _hp = new int[castles];
        _owner = new int[castles];
        _colliders = new int[_total];
        _live = new int[_crowds];
        _leaderTargeted = new bool[_crowds * _crowds];
        _spawnTimer = new float[castles];

        for (int c = 0; c < _crowds; c++)
        {
            int pair = c / 2;
            _homeX[c] = _lx[c] = pair % 8 * 60f - 30f;
            _homeZ[c] = _lz[c] = pair / 8 * 60f + (c % 2 == 0 ? -4.5f : 4.5f);
            _alive[c] = true;
            for (int k = PerCrowd - 1; k >= 0; k--) _freeIds[c * PerCrowd + _freeCount[c]++] = c * PerCrowd + k;
            PlaceCastle(c, _homeX[c], _homeZ[c] + (c % 2 == 0 ? -3f : 3f), c, 30);
        }
        for (int p = 0; p < pairs; p++) PlaceCastle(_crowds + p, _homeX[2 * p], (_homeZ[2 * p] + _homeZ[2 * p + 1]) / 2f, -1, 40);
        // Every crowd starts full and in formation.
        for (int c = 0; c < _crowds; c++)
        {
            for (int i = 0; i < PerCrowd; i++)
            {
                int id = Join(c, _lx[c], _lz[c]);
                _x[id] = _lx[c] + _slots.X[_slot[id]];
                _z[id] = _lz[c] + _slots.Z[_slot[id]];
            }
        }
    }

    private void PlaceCastle(int i, float x, float z, int owner, int hp)
    {
        _cx[i] = x;
        _cz[i] = z;
        _enterX[i] = x;
        _enterZ[i] = z + 2f;
        _owner[i] = owner;
        _hp[i] = hp;
    }

    public int Followers()
    {
        int n = 0;
        for (int c = 0; c < _crowds; c++) n += _memberCount[c];
        return n;
    }

    /// <summary>One 1/60 s frame with its physics step.</summary>
    public void Tick()
    {
        const float dt = Frame;
        _sway += dt * MathF.Tau / 6f;
        for (int c = 0; c < _crowds; c++)
        {
            if (!_alive[c])
            {
                _respawn[c] -= dt;
                if (_respawn[c] <= 0f) _alive[c] = true;
                continue;
            }
            _lx[c] = _homeX[c] + 2f * MathF.Sin(_sway + c / 2 * 1.5f);
            _lz[c] = _homeZ[c];
        }
        StepFollowers(dt);
        int colliders = GatherColliders();
        _grid.Rebuild(_colliders, colliders, _x, _z, PerCrowd);
        Contacts();
        for (int c = 0; c < _crowds; c++)
        {
            if (!_alive[c]) continue;
            _waveTimer[c] -= dt;
            Leader(c);
        }
        CompactMembers();
        Rearm(dt);
    }
}
