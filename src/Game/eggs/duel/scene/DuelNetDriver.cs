using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>The duel's side of a network match: the lockstep duel the session runs, its sides named Left and Right.</summary>
public sealed class DuelNetDriver : NetPlayDriver
{
    public DuelLockstep game = null!;

    public static DuelNetDriver Build(Engine e, SceneObject on, DuelNetMatch m, Action toLobby, Action toMenu, bool chatty = false)
    {
        var d = Build<DuelNetDriver>(e, on, m.session, m.transport, toLobby, toMenu, chatty, compact: true);
        d.game = (DuelLockstep)m.session.game!;
        d.logAs = "duel";
        d.slotName = s => s == 0 ? "Left" : "Right";
        return d;
    }
}
