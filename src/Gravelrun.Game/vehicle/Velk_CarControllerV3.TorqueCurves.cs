/*
 * Derives each gear's speed limits and torque curve from maxspeed, totalGears and
 * gearShiftingThreshold. SetTorqueCurves runs at wake-up and at the start of each physics step,
 * ahead of Engine and GearBox, so tuning changed while driving takes effect on the next step. The
 * speed tables are refilled in place on each call; the curves are rebuilt only when their inputs
 * change.
 */
using Gravelrun.Game.common;
using Gravelrun.Platform.Core;
using static Gravelrun.Game.common.Helpers;

namespace Gravelrun.Game.vehicle;

// Per-gear speed tables and torque curves.
public partial class Velk_CarControllerV3
{
    public void SetTorqueCurves()
    {
        if (totalGears < 1)
        {
            Log.Error("You are trying to set your vehicle gear to 0 or below! Why you trying to do this???");
            totalGears = 1;
        }
        if (maxSpeedForGear == null || maxSpeedForGear.Length != totalGears) maxSpeedForGear = new float[totalGears];
        // One entry fewer than the gears, as the top gear has nothing to shift up to; a single
        // gear gives an empty array.
        if (targetSpeedForGear == null || targetSpeedForGear.Length != totalGears - 1) targetSpeedForGear = new float[totalGears - 1];

        for (int i = 0; i < totalGears; i++)
            maxSpeedForGear[i] = maxspeed * 1.1f * (i + 1) / totalGears;

        if (autoGenerateTargetSpeedsForChangingGear)
        {
            float threshold = clamp01(gearShiftingThreshold);
            // With maxspeed 220, six gears and threshold 0.85, the first entry is about 31.2,
            // below first gear's limit of about 40.3.
            for (int i = 0; i < totalGears - 1; i++)
                targetSpeedForGear[i] = maxspeed * threshold * (i + 1) / totalGears;
        }

        // A changed gear count needs new curves too, or the current gear would index past them.
        bool curvesStale = engineTorqueCurve == null || engineTorqueCurve.Length != totalGears;
        if (autoGenerateGearCurves && (curvesStale || orgMaxSpeed != maxspeed || orgGearShiftingThreshold != gearShiftingThreshold))
            BuildTorqueCurves();

        if (currentGear >= totalGears) currentGear = totalGears - 1;
        if (currentGear < 0) currentGear = 0;
    }

    void BuildTorqueCurves()
    {
        var curves = new KeyedCurve[totalGears];
        // A rebuild drops the car into first gear, so changing maxspeed while driving does too.
        currentGear = 0;
        for (int i = 0; i < totalGears; i++)
        {
            var curve = new KeyedCurve();
            if (i == 0)
            {
                curve.AddKey(0f, 2f);
                curve.AddKey(maxSpeedForGear![0] / 5f, 2.5f);
                curve.AddKey(maxSpeedForGear[0], 0f);
            }
            else
            {
                // For i = 1 of six gears at maxspeed 220, the keys are about (0, 0.68), (18.3,
                // 0.92), (73.3, 0.15) and (146.7, -3): the value goes negative beyond the gear's
                // range.
                float a = (float)i / totalGears;
                float b = (float)(i + 1) / totalGears;
                curve.AddKey(0f, 1f - 0.95f * b);
                curve.AddKey(maxspeed * 0.5f * a, 1f - 0.5f * a);
                curve.AddKey(maxspeed * b, 0.15f);
                curve.AddKey(2f * maxspeed * b, -3f);
            }
            curves[i] = curve;
            // Recording the inputs stops SetTorqueCurves from rebuilding on every step.
            orgMaxSpeed = maxspeed;
            orgGearShiftingThreshold = gearShiftingThreshold;
        }
        engineTorqueCurve = curves;
    }
}
