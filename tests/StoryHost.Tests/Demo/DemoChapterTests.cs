/*
 * Tests the demo's story chapters by exhaustive walking, using a Lua script that is loaded into a
 * playing game. Walking prepares the harness; walkStory then feeds each chapter's ending variable
 * sets into the character's next chapter and collects problems as text, where empty text means
 * success. A second test gives walkChapter a small chapter with planted mistakes, which shows that
 * the walker does report them. The last test leaves the walker alone and checks the rule that
 * opens one character's story.
 */
using StoryHost.Platform.Core.Log;

namespace StoryHost.Tests.Demo;

/// <summary>The demo's chapters as written: the story module's own checks pass in every language, and every way
/// through them, taken with the module's own stepping, reaches an `end`.</summary>
public sealed class DemoChapterTests
{
    /// <summary>
    /// Walks every choice of chapter `id` from each of the variable sets in `starts`, in every language side by side:
    /// `texts` maps a language to its chapter text. Lists what goes wrong (a branch that runs off the file without
    /// `end` or goes round, languages whose steps part, a {NAME} shown before it is set, a missing photo, an `if:`
    /// that always goes the same way) and gives back the variable sets the chapter ends with, for the next chapter.
    /// </summary>
    private const string Walker = """
        local Story = require("Game/ChatStory")
        local Cond = require("Game/StoryCondition")
        local Chat = require("Game/Chat")

        local function copy(t) local o = {} for k, v in pairs(t) do o[k] = v end return o end
        local function key(vars)
          local parts = {}
          for k, v in pairs(vars) do parts[#parts + 1] = k .. "=" .. Cond.show(v) end
          table.sort(parts)
          return table.concat(parts, ",")
        end

        function _G.walkChapter(id, chapters, starts, problems)
          local langs = {}
          for lang in pairs(chapters) do langs[#langs + 1] = lang end
          table.sort(langs)
          local outcomes, ends, paths = {}, {}, 0
          local eval = Cond.eval
          Cond.eval = function(tree, vars)
            local ok, why = eval(tree, vars)
            outcomes[tree] = outcomes[tree] or {}
            outcomes[tree][ok and true or false] = true
            return ok, why
          end
          local reported = {}
          local function problem(lang, at, text)
            local line = string.format("%s.%s, step %d: %s", id, lang, at, text)
            if not reported[line] then problems[#problems + 1] = line end
            reported[line] = true
          end
          local pending = {}
          for _, start in ipairs(starts) do pending[#pending + 1] = { picks = {}, vars = start } end
          while #pending > 0 do
            local path = table.remove(pending)
            paths = paths + 1
            local seen = {}
            for li, lang in ipairs(langs) do
              local c = chapters[lang]
              local state = { at = 1, vars = copy(path.vars) }
              local trail, asked = {}, 0
              for _ = 1, 5000 do
                local s = Story.settle(state, c)
                trail[#trail + 1] = state.at .. ":" .. s.kind
                local texts = { s.text, s.caption, s.title }
                for _, o in ipairs(s.options or {}) do texts[#texts + 1] = o.text end
                for _, text in pairs(texts) do
                  local shown = Story.fill(text, state.vars)
                  if shown:find("{[%a_][%w_]*}") then problem(lang, state.at, "shows a variable before it is set: " .. shown) end
                end
                if s.kind == "photo" and Chat.photoPath(s.file) ~= "Textures/Photos/" .. s.file then problem(lang, state.at, "no photo " .. s.file) end
                if s.kind == "end" then
                  if s.line == 0 then problem(lang, state.at, "runs off the end of the file without an end line") end
                  if li == 1 then ends[key(state.vars)] = state.vars end
                  break
                elseif s.kind == "choice" then
                  asked = asked + 1
                  if asked > 50 then problem(lang, state.at, "more than 50 choices: the chapter goes round") break end
                  if path.picks[asked] == nil then
                    for i = 2, #s.options do
                      local picks = copy(path.picks)
                      picks[asked] = i
                      pending[#pending + 1] = { picks = picks, vars = path.vars }
                    end
                    path.picks[asked] = 1
                  end
                  state.at = Story.jump(c, s.options[path.picks[asked]].label, state.at)
                else
                  state.at = state.at + 1
                end
              end
              if trail[#trail]:sub(-4) ~= ":end" then problem(lang, state.at, "does not reach an end") end
              seen[lang] = table.concat(trail, " ")
              if li > 1 and seen[lang] ~= seen[langs[1]] then
                problem(lang, state.at, "its steps part from " .. langs[1] .. "'s after the choices " .. table.concat(path.picks, ","))
              end
            end
          end
          Cond.eval = eval
          for _, c in pairs(chapters) do
            for _, s in ipairs(c.steps) do
              if s.kind == "if" then
                local o = outcomes[s.condition] or {}
                if not (o[true] and o[false]) then
                  problems[#problems + 1] = string.format("%s, line %d: the if: always goes the same way", c.file, s.line)
                end
              end
            end
          end
          local out = {}
          for _, vars in pairs(ends) do out[#out + 1] = vars end
          return out, paths
        end

        -- Every chapter of the manifest, each started from every way the one before it can end.
        function _G.walkStory()
          local problems, paths = {}, {}
          for _, ch in ipairs(Story.characters) do
            local starts = { {} }
            for _, info in ipairs(ch.chapters) do
              local chapters = {}
              for _, lang in ipairs(Story.languages()) do chapters[lang] = Story.chapter(info.id, lang) end
              local n
              starts, n = walkChapter(info.id, chapters, starts, problems)
              paths[#paths + 1] = info.id .. "=" .. n
            end
          end
          return table.concat(problems, "\n"), table.concat(paths, " ")
        end
        """;

    /// <summary>
    /// Defines walkChapter and walkStory as Lua globals and loads the story; the caller disposes
    /// the harness. The walker keeps a stack of paths, each a list of picks plus starting
    /// variables. At a choice with no pick yet it takes option 1 and pushes a copy of the path for
    /// each other option: three options on a fresh path continue with {1} and leave {2} and {3}
    /// pending. All languages replay the same picks, so their trails of step number and kind can be
    /// compared. Cond.eval is wrapped meanwhile to record which way each condition went, and put
    /// back afterwards.
    /// </summary>
    private static DemoHarness Walking()
    {
        // Play comes first because the walker's opening lines already require the game's modules.
        var h = new DemoHarness().Play();
        h.Resources.Lua.DoString(Walker, "walker");
        h.Eval("require('Game/ChatStory').load()");
        return h;
    }

    [Fact]
    public void Every_chapter_passes_the_checks_in_both_languages_and_every_way_through_it_reaches_its_end()
    {
        using var h = Walking();
        // The walk compares each later language with the first, so with a single language it would
        // find no parted steps at all.
        Assert.Equal("en zh", h.Eval("table.concat(require('Game/ChatStory').languages(), ' ')"));
        // The function is called on the spot so that several statements give Eval one value.
        // Joining the faults, instead of counting them, makes a failed assert print each fault
        // line.
        Assert.Equal("", h.Eval("(function() local S = require('Game/ChatStory'); local out = {} for _, f in ipairs(S.check()) do out[#out + 1] = S.faultLine(f) end return table.concat(out, '\\n') end)()"));

        // Two values come back: the problems, one per line, and the path counts as "id=count"
        // pairs separated by spaces.
        var walked = h.Resources.Lua.DoString("return walkStory()", "test");
        Assert.Equal("", walked[0]);
        // every chapter of the manifest was walked, and each has more than one way through it
        var paths = ((string)walked[1]!).Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        // The ids stand in the order walkStory visits them, character by character, so a chapter
        // added to the manifest must be added here too.
        Assert.Equal(["lin_1", "lin_2", "mia_1", "mia_2", "kai_1", "kai_2", "iris_1"], paths.Keys);
        // The count runs over all starting variable sets together: three starts with two ways each
        // already make 6.
        Assert.All(paths, p => Assert.True(p.Value >= 6, $"{p.Key} was walked {p.Value} ways"));
        // The `or` belongs to the type pattern, so the "story " prefix is required of warnings and
        // errors alike.
        Assert.DoesNotContain(h.T.Log, l => l.Type is LogType.Warning or LogType.Error && l.Message.StartsWith("story ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Proves the walker on planted mistakes. Option a raises n to 1 and shows {m}, which nothing
    /// sets; its if: then tests 1 &gt;= 0 and jumps, and no other path reaches that condition.
    /// Option b's message is the last line, so that path runs off the file.
    /// </summary>
    [Fact]
    public void The_walk_finds_a_branch_without_an_end_a_variable_shown_unset_parted_languages_and_a_one_way_if()
    {
        using var h = Walking();
        // The doubled backslashes leave \n in the text handed to Lua, whose quoted string then
        // turns it into a line break.
        const string En = "set: n = 0\\nchoice: a = A | b = B\\n@a\\nset: n += 1\\nher: {n} and {m}\\nif: n >= 0 -> done\\ngoto: done\\n@done\\nend\\n@b\\nher: no end here";
        // The extra me: line is jumped over by the if:, yet it shifts the later step numbers by
        // one. The trail holds those numbers, so the languages part although the same kinds of
        // step are shown.
        const string Zh = "set: n = 0\\nchoice: a = 甲 | b = 乙\\n@a\\nset: n += 1\\nher: {n}\\nif: n >= 0 -> done\\nme: 多了一步\\ngoto: done\\n@done\\nend\\n@b\\nher: 没有结尾";
        // Doubled braces are single ones in an interpolated string, so the starts are one empty
        // variable set. The problems are read from p, which walkChapter fills in place.
        var problems = ((string)h.Eval($"(function() local S = require('Game/ChatStory'); local p = {{}}; " +
            $"walkChapter('t', {{ en = S.parse('{En}', 'Story/t.en.txt'), zh = S.parse('{Zh}', 'Story/t.zh.txt') }}, {{ {{}} }}, p); return table.concat(p, '\\n') end)()")!).Split('\n');
        // n is filled in and the unset m keeps its braces, which is the pattern the walker
        // searches for.
        Assert.Contains(problems, p => p.StartsWith("t.en, step", StringComparison.Ordinal) && p.Contains("shows a variable before it is set: 1 and {m}", StringComparison.Ordinal));
        // The fault is listed under zh because the languages are sorted and each is compared with
        // the first, en.
        Assert.Contains(problems, p => p.StartsWith("t.zh, step", StringComparison.Ordinal) && p.Contains("steps part from en's", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("t.en, step", StringComparison.Ordinal) && p.Contains("runs off the end of the file", StringComparison.Ordinal));
        Assert.Contains("Story/t.en.txt, line 6: the if: always goes the same way", problems);
    }

    [Fact]
    public void Iris_opens_only_once_the_first_chapters_of_the_other_three_are_finished()
    {
        using var h = Walking();
        // A Lua expression that yields the character, spliced into the isOpen calls below.
        const string Iris = "(function() local S = require('Game/ChatStory'); return S.byId.iris end)()";
        Assert.Equal(false, h.Eval($"require('Game/ChatStory').isOpen({Iris})"));
        // The marks add up, since nothing resets them between rounds: after two finished chapters
        // the answer is still false, and the third turns it true.
        foreach (var (chapter, open) in new[] { ("lin_1", false), ("mia_1", false), ("kai_1", true) })
        {
            // Sets the finished flag directly in the character's state, so no chapter has to be
            // played.
            h.Eval($"(function() local S = require('Game/ChatStory'); local info = S.info('{chapter}'); S.state(info.character).finished['{chapter}'] = true end)()");
            Assert.Equal(open, h.Eval($"require('Game/ChatStory').isOpen({Iris})"));
        }
    }
}
