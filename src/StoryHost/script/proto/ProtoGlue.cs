namespace StoryHost.Script.Proto;

/// <summary>The Lua half of the protocol-buffer modules: it raises the errors the native functions report by marker,
/// makes the iterators, and gives buffers, slices and loaded states their methods.</summary>
internal static class ProtoGlue
{
    // Called with (error marker, raw native functions); returns the module tables and the buffer, slice and state metatables.
    public const string Source = """
local ERR, raw = ...
local error, rawequal, setmetatable, select, unpack = error, rawequal, setmetatable, select, table.unpack

local function chk(...)
  if rawequal((...), ERR) then error((select(2, ...)), 2) end
  return ...
end
local function wrap(f) return function(...) return chk(f(...)) end end

local pb = {}
for _, name in ipairs { "load", "loadfile", "encode", "decode", "clear", "type", "field", "enum", "defaults", "hook",
                         "encode_hook", "option", "tohex", "fromhex", "typefmt", "state" } do
  pb[name] = wrap(raw["pb_" .. name])
end

-- iterators take the name they stopped at, so a loop can resume from any type or field
local nexttype, nextfield, fieldlist = wrap(raw.pb_nexttype), wrap(raw.pb_nextfield), wrap(raw.pb_fieldlist)
function pb.types() return nexttype end
function pb.fields(type) return nextfield, type end

-- a message as its field values in field-number order; given a format instead of a message type, they pack and
-- unpack wire values as buffer.pack and slice.unpack do
local pack, unpack_fmt
local luatype = type
local function is_message(name)
  if luatype(name) ~= "string" then return false end
  local _, _, kind = pb.type(name)
  return kind == "message"
end
local raw_pack, raw_unpack = wrap(raw.pb_pack), wrap(raw.pb_unpack)
function pb.pack(type, ...)
  if not is_message(type) then return pack(type, ...) end
  return raw_pack(type, ...)
end
function pb.unpack(data, type, ...)
  -- the message type may come first, as pb.pack takes it, or after the data
  if is_message(data) and not is_message(type) then data, type = type, data end
  if not is_message(type) then return unpack_fmt(data, type, ...) end
  return raw_unpack(type, data)
end

local buffer = {}
for _, name in ipairs { "new", "reset", "len", "result", "tohex", "pack" } do
  buffer[name] = wrap(raw["buf_" .. name])
end
buffer.delete = function(b) return b:reset() end
local buffer_mt = { __index = buffer, __len = buffer.len, __tostring = function(b) return "pb.Buffer: " .. b:tohex() end,
                    __gc = raw.buf_free, __name = "pb.Buffer", __metatable = false }
setmetatable(buffer, { __call = function(_, ...) return buffer.new(...) end })

local slice = {}
for _, name in ipairs { "new", "reset", "len", "result", "tohex", "unpack", "level", "enter", "leave" } do
  slice[name] = wrap(raw["slice_" .. name])
end
slice.delete = function(s) return s:reset() end
local slice_mt = { __index = slice, __len = slice.len, __tostring = function(s) return "pb.Slice: " .. s:tohex() end,
                   __gc = raw.slice_free, __name = "pb.Slice", __metatable = false }
setmetatable(slice, { __call = function(_, ...) return slice.new(...) end })

local conv = {}
for _, name in ipairs { "encode_int32", "decode_int32", "encode_uint32", "decode_uint32", "encode_sint32", "decode_sint32",
                         "encode_sint64", "decode_sint64", "encode_float", "decode_float", "encode_double", "decode_double" } do
  conv[name] = wrap(raw["conv_" .. name])
end

pack, unpack_fmt = buffer.pack, slice.unpack

local io = { read = wrap(raw.io_read), write = wrap(raw.io_write), dump = wrap(raw.io_dump) }

-- protoc: .proto text compiled in memory. A file compiled under a name can be imported by later ones (its text is
-- kept in sources, its parsed descriptor in loaded); other imports go to unknown_import, unknown types to unknown_type,
-- each true (anything goes), a Lua pattern of the names that may be missing, or a function.
local P = {}
P.__index = P
local FILE, SET = ".google.protobuf.FileDescriptorProto", ".google.protobuf.FileDescriptorSet"
local function new_protoc()
  return setmetatable({ sources = {}, loaded = {}, include_imports = false, proto3_optional = true }, P)
end
local function matcher(self, handler, answer)
  if handler == nil or handler == false then return nil end
  return function(name)
    if handler == true then return answer(name) end
    if type(handler) == "string" then
      if name:match(handler) then return answer(name) end
      return nil
    end
    return handler(self, name)
  end
end
local function finder(self)
  return function(name)
    -- a file compiled before is imported as it was compiled then, with the types its handlers gave it
    local info = rawget(self.loaded, name)
    if type(info) == "table" then return "file", pb.encode(FILE, info) end
    if self.sources[name] then return "text", self.sources[name] end
  end
end
local function importer(self)
  local f = matcher(self, self.unknown_import, function() return true end)
  return f and function(name)
    local info = f(name)
    if info == true then return "skip" end
    if type(info) == "table" then return "file", pb.encode(FILE, info) end
    if type(info) == "string" then return "text", info end
  end
end
local function compile(self, src, name, level)
  local data, all = raw.protoc_compile(src, name, finder(self), importer(self),
    matcher(self, self.unknown_type, function(n) return n, "message" end), self.include_imports, self.proto3_optional)
  if rawequal(data, ERR) then error(all, level + 1) end
  if name ~= nil then self.sources[name] = src end
  if pb.type(SET) then
    for _, file in ipairs(pb.decode(SET, all).file or {}) do self.loaded[file.name] = file end
  end
  return data
end
function P.new() return new_protoc() end
P.reload = wrap(raw.protoc_reload)
function P:compile(src, name) return (compile(self, src, name, 2)) end
function P:parse(src, name)
  compile(self, src, name, 2)
  return self.loaded[name or "<input>"]
end
function P:load(src, name)
  local ok, pos = pb.load(compile(self, src, name, 2))
  if not ok then error("load failed at offset " .. pos, 2) end
  return true
end
local function no_files() error("protoc: scripts have no file access; compile each file under its name so others can import it", 3) end
function P:addpath() no_files() end
function P:loadfile() no_files() end
function P:compilefile() no_files() end
function P:parsefile() no_files() end
local protoc = new_protoc()

local modules = { pb = pb, buffer = buffer, slice = slice, conv = conv, io = io, protoc = protoc }
-- a state's one method makes it the current one, as pb.state(s) does, and gives it back
local state_methods = { setdefault = function(s) pb.state(s) return s end }
local state_mt = { __gc = raw.state_free, __name = "pb.State", __metatable = false, __index = state_methods,
                   __tostring = function() return "pb.State" end }
return modules, buffer_mt, slice_mt, state_mt
""";
}
