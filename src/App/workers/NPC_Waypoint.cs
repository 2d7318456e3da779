using Showroom.Engine;

/// <summary>
/// One stop of a worker route. A worker that walks to it reserves it (<see cref="blockedByNPC"/>) so no
/// other worker aims at the same spot. At the stop the worker plays <see cref="animationToBePlayed"/>
/// when <see cref="forceAnimation"/> is set, walks straight on when <see cref="skipWaypoint"/> is set,
/// and plays a random action of the route otherwise.
/// </summary>
public class NPC_Waypoint : Behaviour
{
    public bool skipWaypoint;
    public bool forceAnimation;
    public string animationToBePlayed = "Idle";
    public int ID;
    public bool blockedByNPC;
    /// <summary>Turn the worker to this object's forward while it plays the stop's animation (a panel it works at).</summary>
    public bool faceForward;

    public void SetID(int ID) => this.ID = ID;
    public int GetID() => ID;
    public bool IsBlocked() => blockedByNPC;

    /// <summary>Reserves the stop; false when it was reserved already.</summary>
    public bool SetBlocked()
    {
        if (blockedByNPC) return false;
        blockedByNPC = true;
        return true;
    }

    public void SetUnblocked() => blockedByNPC = false;
}
