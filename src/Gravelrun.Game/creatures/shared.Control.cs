/*
 * Turns keyboard and mouse input into animator parameters, head and crouch targets and changes in
 * needs for one creature. GetUserInputs leads: a creature that is not controlled gets its
 * parameters cleared and goes no further, while the controlled one is steered, aimed and then
 * given its idle action. Steer picks Move, Turn and playback speed from the camera's heading, and
 * is skipped while a jump is being ordered. Actions has to run last, because holding Q allows
 * sleep only when the Move just written is 0.
 */
using System.Numerics;
using Gravelrun.Platform.Core;
using Gravelrun.Platform.Input;
using Gravelrun.Platform.Mathematics;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.Creatures;

#pragma warning disable CS8981 // the game's own lower-case names

public sealed partial class shared
{
    /// <summary>The creature the player steers: the manager's selection while its camera is not flying free.</summary>
    public bool IsControlled => Manager is { } m && m.CameraMode != 0 && m.Selected == this;

    /// <summary>
    /// Keyboard and mouse to animation parameters, needs and head aim for the controlled creature; every other
    /// creature gets its control parameters zeroed. Called by the species behaviour every frame after animation.
    /// </summary>
    public void GetUserInputs(float yaw_max, float pitch_max, float crouch_max, float ang_max, float ang_t,
        int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep, int rise)
    {
        var m = Manager;
        if (m == null || !IsControlled)
        {
            // At zero or negative AnimSpeed the parameters keep their last values instead of being
            // cleared.
            if (AnimSpeed <= 0f) return;
            if (CanAttack) anm.SetBool("Attack", false);
            if (CanFly) anm.SetFloat("Pitch", 0f);
            anm.SetFloat("Turn", 0f);
            anm.SetInt("Move", 0);
            anm.SetInt("Idle", 0);
            spineX_T = spineY_T = crouch_T = 0f;
            return;
        }

        // Counts down by one per call and refills at zero, so a target held at takeover can
        // outlive it: with 800 left, objectTGT is dropped on the 801st call.
        if (actioncount <= 0f)
        {
            actioncount = 2500f;
            objectTGT = null;
            behavior = "Player";
        }
        else actioncount -= 1f;

        bool shift = GameInput.GetKey(Key.LeftShift), ctrl = GameInput.GetKey(Key.LeftControl), space = GameInput.GetKey(Key.Space);
        bool wasd = GameInput.GetKey(Key.W) || GameInput.GetKey(Key.A) || GameInput.GetKey(Key.S) || GameInput.GetKey(Key.D);
        // Keyboard axes reach 1 each, so without Shift W/A/S/D never reach 3 and walk; arrows and sticks run near full.
        float run = !shift && wasd ? 3f : 0.95f;
        bool rmb = GameInput.GetMouseButton(1);

        if (CanAttack) anm.SetBool("Attack", GameInput.GetMouseButton(0));
        // Only a request: Steer, running after this, sets crouch_T back to 0 when the creature
        // moves while airborne or attacking.
        if (IsOnGround && ctrl) crouch_T = XScale * crouch_max;
        if (CanFly) anm.SetFloat("Pitch", ctrl ? 1f : space ? -1f : 0f);

        var cam = m.Placement.EulerAngles;
        float camYaw = cam.Y, camPitch = cam.X;
        var own = Placement.EulerAngles;
        float yaw = own.Y;
        float mouseX = GameInput.GetAxis("Mouse X"), mouseY = GameInput.GetAxis("Mouse Y");

        // A jump bypasses Steer, so Turn, delta and the playback speed stay as the previous call
        // left them.
        if (CanJump && IsOnGround && space) anm.SetInt("Move", 3);
        else Steer(m, camYaw, yaw, run, rmb, ctrl, space, mouseX, mouseY, crouch_max, ang_max, ang_t);

        // Head aim.
        if (GameInput.GetMouseButton(2))
        {
            spineX_T = clamp(spineX_T + mouseX, -yaw_max, yaw_max);
            spineY_T = clamp(spineY_T + mouseY, -pitch_max, pitch_max);
        }
        else if (GameInput.CursorLocked && AnimSpeed > 0f)
        {
            // Scales the body-to-camera angle into the neck's range. With yaw_max 60, a difference
            // of 90 gives 90 / 120 * 60 = 45, negated. yaw_max must stay below 180 or the divisor
            // reaches zero.
            spineX_T = -angleDiff(camYaw, yaw) / (180f - yaw_max) * yaw_max;
            spineY_T = angleDiff(camPitch, own.X) / (90f + pitch_max) * pitch_max;
        }

        Actions(m, idle1, idle2, idle3, idle4, eat, drink, sleep, rise);
    }

    void Steer(dino_manager m, float camYaw, float yaw, float run, bool rmb, bool ctrl, bool space, float mouseX, float mouseY,
        float crouch_max, float ang_max, float ang_t)
    {
        float h = GameInput.GetAxis("Horizontal"), v = GameInput.GetAxis("Vertical");
        bool airborne = CanFly && !IsOnGround;
        // Zero once the body faces the camera's heading turned by the stick. With D alone Atan2(1,
        // 0) is 90 degrees, so a camera yaw of 30 asks for a body yaw of 120.
        float d = angleDiff(camYaw, yaw - MathF.Atan2(h, v) * Rotation.Rad2Deg);
        delta = d;
        float turn = anm.GetFloat("Turn");
        int move = anm.GetInt("Move");

        if (h == 0f && v == 0f)
        {
            if (airborne && rmb)
            {
                anm.SetFloat("Turn", lerpAngle(turn, mouseX * ang_max, ang_t));
                // Move 3 survives letting go of the keys, and the mouse then pitches the creature;
                // other moves drop to 0.
                if (move == 3) anm.SetFloat("Pitch", lerpAngle(anm.GetFloat("Pitch"), mouseY * 90f, ang_t * 0.5f));
                else anm.SetInt("Move", 0);
            }
            else if (airborne)
            {
                anm.SetInt("Move", 0);
                anm.SetFloat("Turn", lerpAngle(turn, 0f, ang_t));
            }
            else if (HasSideAttack)
            {
                delta = angleDiff(camYaw, yaw);
                bool attack = anm.GetBool("Attack");
                // The attack side follows the sign of delta: -40 gives 10 and 40 gives -10. Dead
                // ahead, or 135 degrees and more away, Move stays 0.
                anm.SetInt("Move", attack && delta > -135f && delta < 0f ? 10 : attack && delta > 0f && delta < 135f ? -10 : 0);
            }
            else if (rmb)
            {
                anm.SetInt("Move", mouseX > 0f ? -10 : mouseX < 0f ? 10 : 0);
                anm.SetFloat("Turn", lerpAngle(turn, clamp(mouseX * ang_max, -ang_max, ang_max), ang_t));
            }
            else
            {
                anm.SetInt("Move", 0);
                anm.SetFloat("Turn", lerpAngle(turn, 0f, ang_t));
            }
            // A slow breathing rise and fall while standing.
            if (!ctrl && !space) crouch_T = triangleWave(Clock.Time * 0.25f, crouch_max * 0.5f) * XScale;
            anm.Speed = AnimSpeed;
            return;
        }

        float magnitude = MathF.Abs(h) + MathF.Abs(v);
        if (airborne && rmb)
        {
            anm.SetFloat("Turn", lerpAngle(turn, mouseX * ang_max, ang_t));
            float pitch = anm.GetFloat("Pitch");
            anm.SetFloat("Pitch", mouseY != 0f ? lerpAngle(pitch, mouseY * 90f, ang_t * 0.5f) : lerpAngle(pitch, 0f, ang_t));
            anm.SetInt("Move", v < 0f ? -1 : v > 0f ? 3 : h > 0f ? -10 : h < 0f ? 10 : 0);
        }
        else if (airborne)
        {
            // Move 1 and 2 swap roles in the air: here 1 is for input at or above run, on the
            // ground 2 is.
            anm.SetInt("Move", magnitude >= run ? 1 : 2);
            // Dividing by 15 rather than the 45 used on the ground makes the same angle turn three
            // times as hard until ang_max caps it: 30 degrees gives -2 here.
            anm.SetFloat("Turn", lerpAngle(turn, clamp(d / -15f, -ang_max, ang_max), ang_t));
        }
        else if (HasSideAttack)
        {
            if (v > 0f && v < run) anm.SetInt("Move", 1);
            else if (v >= run) anm.SetInt("Move", 2);
            else if (h > 0f) anm.SetInt("Move", -10);
            else if (h < 0f) anm.SetInt("Move", 10);
        }
        else if (rmb)
        {
            // Forward and backward input outrank sideways, so h counts only when v is 0.
            if (v > 0f && v < run) anm.SetInt("Move", 1);
            else if (v >= run) anm.SetInt("Move", 2);
            else if (v < 0f) anm.SetInt("Move", -1);
            else if (h > 0f) anm.SetInt("Move", -10);
            else if (h < 0f) anm.SetInt("Move", 10);
            anm.SetFloat("Turn", lerpAngle(turn, mouseX * ang_max, ang_t));
        }
        else
        {
            // A target more than 135 degrees off changes the gait: at 150, a walk becomes Move -10
            // and a run falls back to Move 1.
            if (magnitude < run) anm.SetInt("Move", d > 135f ? -10 : d < -135f ? 10 : 1);
            else anm.SetInt("Move", d > 135f || d < -135f ? 1 : 2);
            anm.SetFloat("Turn", lerpAngle(turn, clamp(d / -45f, -ang_max, ang_max), ang_t));
        }

        if (IsOnGround && !IsFlying && !IsAttacking && ctrl) anm.Speed = AnimSpeed / 3f;
        else
        {
            crouch_T = 0f;
            anm.Speed = AnimSpeed;
        }
    }

    void Actions(dino_manager m, int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep, int rise)
    {
        // Letting go of F ends the meal whatever else is held this frame, so a stale target never survives to
        // the next press.
        if (GameInput.GetKeyUp(Key.F)) vectorTGT = Vector3.Zero;

        if (GameInput.GetKey(Key.E))
        {
            // Drawn on the press alone, so holding E keeps one idle instead of changing it on each
            // call.
            if (GameInput.GetKeyDown(Key.E))
            {
                // n counts the filled idles, but the switch goes by position, so callers must fill
                // them from idle1 without gaps: idle1 with idle3 gives 2, just as idle1 with idle2
                // does.
                int n = (idle1 > 0 ? 1 : 0) + (idle2 > 0 ? 1 : 0) + (idle3 > 0 ? 1 : 0) + (idle4 > 0 ? 1 : 0);
                rndIdle = randomInt(1, n + 1);
            }
            switch (rndIdle)
            {
                case 1: anm.SetInt("Idle", idle1); break;
                case 2: anm.SetInt("Idle", idle2); break;
                case 3: anm.SetInt("Idle", idle3); break;
                case 4: anm.SetInt("Idle", idle4); break;
            }
        }
        else if (GameInput.GetKey(Key.F))
        {
            // A zero vectorTGT means no food target, so the search repeats while F is held until
            // one is found. Food comes before water, since drinking needs the target still zero.
            if (vectorTGT == Vector3.Zero) FindPlayerFood();
            if (vectorTGT == Vector3.Zero && IsOnWater)
            {
                anm.SetInt("Idle", drink);
                if (Water < 100f)
                {
                    Water += 0.05f;
                    behavior = "Drink";
                }
            }
            else if (vectorTGT != Vector3.Zero)
            {
                anm.SetInt("Idle", eat);
                // The eating idle goes on at full Food; only the gain stops. It is per call, so
                // going from 50 to 100 takes about 1000 calls.
                if (Food < 100f)
                {
                    Food += 0.05f;
                    behavior = "Eat";
                }
            }
            else m.message = 1;
        }
        else if (GameInput.GetKey(Key.Q)) anm.SetInt("Idle", anm.GetInt("Move") != 0 ? 0 : sleep);
        else if (rise != 0 && GameInput.GetKey(Key.Space)) anm.SetInt("Idle", rise);
        else
        {
            anm.SetInt("Idle", 0);
            vectorTGT = Vector3.Zero;
        }

        // Tied to the animator's current state rather than to Q, so rest builds up only once the
        // sleep state is playing.
        if (anm.CurrentIs(_sleepState) && Fatigue < 100f) Fatigue += 0.05f;
    }
}
