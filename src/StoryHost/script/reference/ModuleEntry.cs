namespace StoryHost.Script.Reference;

/// <summary>A built-in module as require gives it: its members by name with their Lua types ("function", "table", ...).</summary>
internal sealed record ModuleEntry(string Name, IReadOnlyList<(string Key, string LuaType)> Members)
{
    /// <summary>Requires every module that <paramref name="addModules"/> registers in a fresh environment and lists it.</summary>
    public static List<ModuleEntry> ListAll(GenConfig config, Action<LuaEnv> addModules)
    {
        using var env = new LuaEnv(config);
        // the modules a fresh environment holds before and after they are added
        var before = Preloaded(env);
        addModules(env);
        var list = new List<ModuleEntry>();
        foreach (var name in Preloaded(env).Except(before).Order(StringComparer.Ordinal))
        {
            var listed = env.DoString($$"""
                local m, out, seen = require({{LuaTypeNames.Literal(name)}}), {}, {}
                if type(m) ~= "table" then return "" end
                -- the module's own members, then those it reaches through its metatable (protoc's new, load, compile)
                local t = m
                while type(t) == "table" and not seen[t] do
                  seen[t] = true
                  for k, v in pairs(t) do
                    if type(k) == "string" and k:sub(1, 2) ~= "__" and not seen[k] then
                      seen[k] = true
                      out[#out + 1] = k .. "=" .. type(v)
                    end
                  end
                  local mt = getmetatable(t)
                  t = type(mt) == "table" and rawget(mt, "__index") or nil
                end
                table.sort(out)
                return table.concat(out, "\n")
                """, "=reference")[0] as string ?? "";
            var members = listed.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => (line[..line.IndexOf('=')], line[(line.IndexOf('=') + 1)..])).ToList();
            list.Add(new ModuleEntry(name, members));
        }
        return list;
    }

    static HashSet<string> Preloaded(LuaEnv env)
    {
        var text = env.DoString("local out = {} for k in pairs(package.preload) do out[#out + 1] = k end return table.concat(out, '\\n')", "=reference")[0] as string;
        return [.. (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries)];
    }
}
