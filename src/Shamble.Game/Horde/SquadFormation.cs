using System.Numerics;

namespace Shamble.Game.Horde;

/// <summary>
/// The wedge of rows the squad forms behind the leader. Rows are built on a width that starts at
/// the widest row and shrinks by one at each column reset; the row counter advances whenever the
/// squad index is a multiple of the current width. Slots are world-axis offsets from the leader.
/// </summary>
public struct SquadFormation
{
    private const float Spacing = 0.9f;
    private const float BehindLeader = 0.3f;

    private int _col;
    private int _row;
    private int _len;
    private int _index;

    /// <summary>Starts the walk over a squad of <paramref name="squadSize"/> members.</summary>
    public SquadFormation(int squadSize)
    {
        _len = WidestRow(squadSize);
    }

    /// <summary>
    /// The smallest L ≥ 2 with 2 + 3 + … + L ≥ <paramref name="squadSize"/>; 0 for a squad of one or none.
    /// </summary>
    public static int WidestRow(int squadSize)
    {
        int remaining = squadSize;
        int k = 1;
        while (true)
        {
            if (k >= squadSize)
                return 0;
            remaining -= k + 1;
            if (remaining < 1)
                return k + 1;
            k++;
        }
    }

    /// <summary>
    /// The slot of the next member in squad order, from the leader's true facing
    /// <paramref name="forward"/> and the formation's smoothed axes.
    /// </summary>
    public Vector3 NextSlot(Vector3 forward, Vector3 rowAxis, Vector3 columnAxis)
    {
        _col++;
        if (_col >= _len)
        {
            _len--;
            _col = 0;
        }
        // The width cannot reach zero before the last member of a squad; a zero here would mean a
        // squad larger than the walk was started for, which keeps its row.
        if (_len != 0 && _index % _len == 0)
            _row++;
        _index++;
        return -forward * BehindLeader
            - (rowAxis * _row) * Spacing
            + (columnAxis * _col) * Spacing
            - ((columnAxis * _len) * Spacing) / 2f;
    }
}
