/*
 * Picks the formula ClipSynth's oscillator applies to its phase; a value without its own case
 * there sounds as a sine.
 */
namespace Crowdscope.Engine;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
