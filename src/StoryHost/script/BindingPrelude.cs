namespace StoryHost.Script;

/// <summary>The Lua half of the binding: it raises the errors that native functions report by marker,
/// builds class tables from native closures, and narrows the standard libraries.</summary>
internal static class BindingPrelude
{
    // Called with (error marker, the standard load); returns the builder table.
    public const string Source = """
local ERR, rawload = ...
local error, rawequal, setmetatable, pairs, ipairs, tostring, type, select =
      error, rawequal, setmetatable, pairs, ipairs, tostring, type, select

-- Native functions never raise: they return the marker and a message, and this raises it
-- in the script that made the call.
local function chk(first, ...)
  if rawequal(first, ERR) then error((...), 2) end
  return first, ...
end

-- Wrappers of a fixed arity cost a quarter of a vararg one; methods with a params array get the vararg one.
local makers = {}
for n = 0, 9 do
  local names = {}
  for i = 1, n do names[i] = "a" .. i end
  local a = table.concat(names, ", ")
  makers[n] = rawload(("local f, ERR, error = ... return function(%s) local r, m = f(%s) if r == ERR then error(m, 2) end return r end"):format(a, a), "=binding")
end

local function wrap(f, n)
  local make = n and makers[n]
  if make then return make(f, ERR, error) end
  return function(...) return chk(f(...)) end
end

local function events_of(raw)
  local out = {}
  for k, e in pairs(raw) do
    local add, remove = e[1], e[2]
    out[k] = { __metatable = false, __index = {
      Add = function(self, fn) return chk(add(self[1], fn)) end,
      Remove = function(self, fn) return chk(remove(self[1], fn)) end,
    } }
  end
  return out
end

local M = {}
M.chk = chk

local wrapped_ops = { "__add", "__sub", "__mul", "__div", "__unm", "__eq", "__lt", "__le", "__tostring" }

function M.instance(mt, name, methods, arities, getters, setters, rawevents)
  local m = {}
  for k, f in pairs(methods) do m[k] = wrap(f, arities[k]) end
  local events = events_of(rawevents)
  mt.__index = function(o, k)
    local v = m[k]
    if v ~= nil then return v end
    local g = getters[k]
    if g ~= nil then
      local r, msg = g(o)
      if r == ERR then error(msg, 2) end
      return r
    end
    local e = events[k]
    if e ~= nil then return setmetatable({ o }, e) end
    return nil
  end
  mt.__newindex = function(o, k, v)
    local s = setters[k]
    if s == nil then error("cannot set '" .. tostring(k) .. "' of " .. name, 2) end
    local r, msg = s(o, v)
    if r == ERR then error(msg, 2) end
  end
  for _, op in ipairs(wrapped_ops) do
    if mt[op] ~= nil then mt[op] = wrap(mt[op], 2) end
  end
  mt.__name = name
  mt.__metatable = name
end

-- Methods and constants sit in the class table itself (a plain table read); fields and properties go
-- through __index and __newindex.
function M.static(name, methods, arities, getters, setters, rawevents, consts, ctor, ctorArity)
  local class = {}
  for k, f in pairs(methods) do class[k] = wrap(f, arities[k]) end
  for k, v in pairs(consts) do class[k] = v end
  local events = events_of(rawevents)
  local mt = { __metatable = name, __native = name, __tostring = function() return name end }
  mt.__index = function(_, k)
    local g = getters[k]
    if g ~= nil then return chk(g()) end
    local e = events[k]
    if e ~= nil then return setmetatable({}, e) end
    return nil
  end
  mt.__newindex = function(_, k, v)
    local s = setters[k]
    if s == nil then error("cannot set '" .. tostring(k) .. "' of " .. name, 2) end
    chk(s(v))
  end
  -- the constructor gets the class table first, as __call passes it, and skips it
  if ctor ~= nil then mt.__call = wrap(ctor, ctorArity) end
  return setmetatable(class, mt)
end

function M.native(resolve)
  local classes = {}
  return setmetatable({}, {
    __metatable = false,
    __index = function(_, k)
      local c = classes[k]
      if c == nil then
        c = chk(resolve(k))
        if c ~= nil then classes[k] = c end
      end
      return c
    end,
    __newindex = function() error("native is read-only", 2) end,
  })
end

function M.searcher(find)
  return function(name)
    local code, chunk = chk(find(name))
    if code == nil then return "\n\tno module '" .. name .. "' in the content" end
    local f, err = rawload(code, "@" .. chunk, "t")
    if f == nil then error("error loading module '" .. name .. "':\n\t" .. err, 2) end
    return f, chunk
  end
end

function M.safe(f) return wrap(f) end

function M.print(sink)
  local write, tostring, select, concat = wrap(sink, 1), tostring, select, table.concat
  return function(...)
    local parts = {}
    for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
    write(concat(parts, "\t"))
  end
end

function M.get(t, k) return t[k] end
function M.set(t, k, v) t[k] = v end

-- Scripts run without a hook, at full speed. When one call from native code has run too long, a watchdog
-- thread arms a count hook on the threads of that call; the hook asks the native side and raises the error here,
-- in Lua, where the call's protected call catches it with its traceback. Armed, it looks at every instruction, so
-- an error that a pcall catches is raised again right after it until the call has unwound; the next call's first
-- instruction finds nothing overdue and disarms it. The watchdog must know the threads a call runs on: resumes
-- are reported to it, by a native resume: the hook may raise at any instruction, so no Lua code may stand between
-- reporting a resume and reporting its end.
local sethook, create, resume = debug.sethook, coroutine.create, coroutine.resume
local hook
function M.watch(overdue, late, disarm, nresume)
  hook = function()
    local stop, level = overdue()
    if stop then error(stop, level or 2) end
    disarm()
  end
  -- registers the hook for the thread; the native side keeps it disarmed until needed
  local function hooked(co) sethook(co, hook, "", 1) disarm(co) return co end
  hooked(coroutine.running())
  coroutine.create = function(f) return hooked(create(f)) end
  coroutine.resume = function(co, ...)
    if type(co) ~= "thread" then return resume(co, ...) end
    return chk(nresume(co, ...))
  end
  -- The hook's error calls the message handler inside the hook, where hooks are off: a handler that spun there
  -- could not be stopped, so once the call is overdue the error passes on without it.
  local xpcall = xpcall
  _G.xpcall = function(f, handler, ...)
    if type(handler) ~= "function" then return xpcall(f, handler, ...) end
    return xpcall(f, function(m)
      if late() then return m end
      return handler(m)
    end, ...)
  end
  coroutine.wrap = function(f)
    local co = coroutine.create(f)
    return function(...)
      local r = table.pack(coroutine.resume(co, ...))
      if not r[1] then error(r[2], 0) end
      return table.unpack(r, 2, r.n)
    end
  end
  M.hookthread = hooked
end

function M.sandbox(G)
  local os, package, debug = G.os, G.package, G.debug
  for _, k in ipairs { "execute", "exit", "getenv", "remove", "rename", "tmpname", "setlocale" } do os[k] = nil end
  G.io, package.loaded.io = nil, nil
  G.dofile, G.loadfile = nil, nil
  package.loadlib, package.searchpath = nil, nil
  package.path, package.cpath = "", ""
  -- only the preload searcher stays; the content loader goes in after it
  for i = #package.searchers, 2, -1 do package.searchers[i] = nil end
  local reduced = { traceback = debug.traceback }
  G.debug, package.loaded.debug = reduced, reduced
  -- Lua runs finalizers with hooks off, where the time limit cannot stop them; an object is only finalized when
  -- its metatable has the field as it is set, so refusing it here keeps every script object unfinalized.
  local rawsetmetatable, rawget = setmetatable, rawget
  G.setmetatable = function(t, mt)
    if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
      error("setmetatable: scripts cannot set a '__gc' finalizer", 2)
    end
    return rawsetmetatable(t, mt)
  end
  -- text chunks only: crafted bytecode can break out of the interpreter
  G.load = function(chunk, name, mode, ...)
    if select("#", ...) > 0 then return rawload(chunk, name, "t", ...) end
    return rawload(chunk, name, "t")
  end
end

return M
""";
}
