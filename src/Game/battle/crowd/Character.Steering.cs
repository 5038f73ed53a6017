using System.Numerics;
using Hordekeep.Engine;

namespace Game.Battle;

public partial class Character
{
    /// <summary>Sends the navigation agent to (x, current height, y).</summary>
    public void Move(float x, float y)
    {
        if (!isInitialized || agent is null) return;
        agent.SetDestination(new Vector3(x, transform.position.Y, y));
    }

    /// <summary>
    /// Stick steering: the model faces the stick direction turned by the camera's yaw; the body runs
    /// along the raw stick axes. Releasing the stick stops the leader at once.
    /// </summary>
    public void Move(float x, float y, Transform camera)
    {
        if (!isInitialized) return;
        var velocity = rigidbody is not null ? rigidbody.velocity : Vector3.Zero;

        if (x != 0f || y != 0f)
        {
            var dir = Mathf.Normalized(new Vector3(x, 0f, y));
            float heading = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg + camera.eulerAngles.Y;
            // A smoothing time of zero: the model faces the new heading at once.
            turnSmoothVelocity = 0f;
            var model = _characterModel is not null ? _characterModel.transform : transform;
            model.rotation = Mathf.Euler(0f, heading, 0f);
            velocity = new Vector3(actualSpeed * x, velocity.Y, actualSpeed * y);
        }
        else
        {
            velocity = new Vector3(0f, velocity.Y, 0f);
        }

        if (rigidbody is not null) rigidbody.velocity = velocity;
    }

    /// <summary>Walks straight to (x, current height, y) until within 1 of it.</summary>
    public void MoveThorwards(float x, float y)
    {
        var target = new Vector3(x, transform.position.Y, y);
        var animator = _characterModel?.GetAnimator();
        if (Vector3.Distance(transform.position, target) > 1f)
        {
            animator?.SetFloat(SpeedParameter, 1f);
            transform.LookAt(target);
            transform.position = Mathf.MoveTowards(transform.position, target, actualSpeed * Time.deltaTime);
        }
        else
        {
            animator?.SetFloat(SpeedParameter, 0f);
        }
    }
}
