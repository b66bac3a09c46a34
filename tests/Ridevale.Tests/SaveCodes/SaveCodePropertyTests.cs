/*
 * Feeds generated text to SaveCode.Decode in two ways. The first damages a finished code from
 * outside, so the checks on its form have to catch it; the second puts generated saved-game text
 * inside a code that CodeWith encodes afresh, so only the checks on values can object. In both, an
 * exception other than SaveCodeException fails the test.
 */
using CsCheck;
using Ridevale.Game.Core;
using static Ridevale.Tests.SaveCodes.LateGameSave;

namespace Ridevale.Tests.SaveCodes;

/// <summary>Whatever is pasted, a code is read or refused with a reason: nothing else escapes the reading.</summary>
public sealed class SaveCodePropertyTests
{
    /// <summary>
    /// Kind 0 cuts, 1 replaces and 2 inserts. The position stops at the last character, so a cut
    /// loses at least one and a replacement has one to replace.
    /// </summary>
    private static readonly Gen<string> damaged = Gen.Int[0, 2].SelectMany(kind => Gen.Int[0, Code.Value.Length - 1].SelectMany(at =>
        Gen.Char[' ', '~'].Select(c => kind switch
        {
            0 => Code.Value[..at],
            1 => Code.Value[..at] + c + Code.Value[(at + 1)..],
            _ => Code.Value.Insert(at, c.ToString()),
        })));

    [Fact]
    public void A_cut_changed_or_lengthened_code_is_refused_unless_it_still_says_the_same()
    {
        var original = SaveCode.Decode(Code.Value, Real).Values;
        damaged.Sample(text =>
        {
            try
            {
                // Only a change that is no change at all (a space, the same character) may be taken.
                Assert.Equal(original, SaveCode.Decode(text, Real).Values);
            }
            catch (SaveCodeException)
            {
            }
        }, iter: 2000, seed: "0N0XIzNsQ0O2");
    }

    /// <summary>
    /// Mixes loose JSON characters, well-formed buildings and nulls. The integers may be negative:
    /// -7 gives id -7, carLevel -7 and buildingLevel -2.
    /// </summary>
    private static readonly Gen<string> savedGame = Gen.OneOf(
        Gen.String[Gen.Char["{}[]\":,0123456789-truefalsn ide"], 0, 80],
        Gen.Int.Array[0, 4].Select(n => "{\"listBuildingData\":[" + string.Join(",", n.Select(v => $"{{\"id\":{v % 30},\"carLevel\":{v},\"buildingLevel\":{v % 5},\"isUnlock\":true}}")) + "]}"),
        Gen.Const("null"), Gen.Const("{\"listBuildingData\":null}"), Gen.Const("{\"listBuildingData\":[null]}"));

    [Fact]
    public void Any_saved_game_text_in_a_code_is_taken_or_refused_as_impossible()
    {
        savedGame.Sample(json =>
        {
            var code = CodeWith(v => v[KeyGame.SAVE_GAME_KEY] = SaveValue.OfText(json));
            try
            {
                SaveCode.Decode(code, Real);
            }
            catch (SaveCodeException e)
            {
                Assert.Equal(SaveCodeProblem.ImpossibleValue, e.Problem);
            }
        }, iter: 1000, seed: "0N0XIzNsQ0O2");
    }
}
