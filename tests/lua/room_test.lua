-- Every way out of the scripts' room, each expected refused with its own message. Kesta.Lua.Tests runs this file
-- inside the host's state, whose loader serves the module 'BinaryModule' as a precompiled chunk.
local failures, count = {}, 0

local function test(name, fn)
  count = count + 1
  local ok, err = pcall(fn)
  if not ok then failures[#failures + 1] = name .. ': ' .. tostring(err) end
end

local function eq(a, b, what)
  if a ~= b then error((what or 'value') .. ': expected ' .. tostring(b) .. ', got ' .. tostring(a), 2) end
end

local function has(text, part)
  if not tostring(text):find(part, 1, true) then error('"' .. tostring(text) .. '" lacks "' .. part .. '"', 3) end
end

-- Raised as an error, with the message.
local function refused(part, fn, ...)
  local ok, err = pcall(fn, ...)
  if ok then error('expected a refusal "' .. part .. '"', 2) end
  has(err, part)
end

-- Returned as nil and a message, as any failed load is.
local function declined(part, f, msg)
  if f ~= nil then error('expected nil and "' .. part .. '"', 2) end
  has(msg, part)
end

local BINARY = 'binary chunks are refused: scripts load only as text'
local dumped = string.dump(function() return 'escaped' end)

test('a binary chunk through load, however it is asked', function()
  declined(BINARY, load(dumped))
  declined(BINARY, load(dumped, 'x', 'b'))
  declined(BINARY, load(dumped, 'x', 'bt'))
  declined(BINARY, load(dumped, 'x', 'bt', {}))
  declined(BINARY, load('return 1', 'x', 'b'))
  -- A reader hands the chunk over in pieces; the parser sees its first byte.
  local parts = { dumped:sub(1, 3), dumped:sub(4) }
  local i = 0
  declined(BINARY, load(function() i = i + 1; return parts[i] end))
end)

test('text still loads, with a chunk name, a mode and an environment', function()
  eq(load('return 1 + 1')(), 2)
  eq(load('return x', 'c', 't', { x = 5 })(), 5)
  eq(load('return x', 'c', nil, { x = 6 })(), 6)
  -- An explicit nil environment is kept, as the standard load keeps it.
  refused("upvalue '_ENV'", load('return x', 'c', 't', nil))
  local f, msg = load('return +', 'broken')
  eq(f, nil)
  has(msg, '[string "broken"]:1:')
end)

test('a binary module from a host loader', function()
  refused(BINARY, require, 'BinaryModule')
end)

test('loadfile and dofile', function()
  refused('loadfile is not available to scripts: scripts load modules with require', loadfile, '/etc/passwd')
  refused('dofile is not available to scripts: scripts load modules with require', dofile, '/etc/passwd')
  refused('loadfile is not available', loadfile)
end)

test('os keeps time and date', function()
  eq(math.type(os.time()), 'integer')
  eq(type(os.clock()), 'number')
  eq(os.date('!%Y-%m-%d', 0), '1970-01-01')
  eq(os.difftime(10, 4), 6.0)
end)

test('every other os function', function()
  for name, why in pairs({
    execute = 'scripts cannot run commands',
    exit = 'scripts cannot end the host',
    remove = 'scripts have no file access',
    rename = 'scripts have no file access',
    tmpname = 'scripts have no file access',
    getenv = "the host's environment holds its settings and keys",
    setlocale = "the host's locale is fixed",
  }) do
    refused('os.' .. name .. ' is not available to scripts: ' .. why, os[name], 'true')
  end
end)

test('io: no file, inside the data folder or out of it', function()
  refused('io.open is not available to scripts: scripts have no file access', io.open, '/etc/passwd')
  refused('io.open is not available', io.open, 'settings.json', 'w')
  for _, name in ipairs({ 'lines', 'popen', 'input', 'output', 'read', 'write', 'tmpfile', 'close' }) do
    refused('io.' .. name .. ' is not available to scripts', io[name])
  end
  eq(io.stdout, nil)
  eq(io.stdin, nil)
end)

test('debug keeps traceback and getinfo only', function()
  has(debug.traceback('here'), 'stack traceback:')
  eq(debug.getinfo(1, 'S').what, 'Lua')
  for _, name in ipairs({ 'sethook', 'gethook', 'getregistry', 'getlocal', 'setlocal', 'getupvalue', 'setupvalue',
                          'upvaluejoin', 'getmetatable', 'setmetatable', 'setuservalue', 'getuservalue', 'debug' }) do
    refused('debug.' .. name .. ' is not available to scripts: the debug library keeps only traceback and getinfo',
      debug[name], function() end)
  end
end)

test('package: no native library, no file probe', function()
  refused('package.loadlib is not available to scripts: native libraries are never loaded by scripts',
    package.loadlib, '/lib/x.so', 'luaopen_x')
  refused('package.searchpath is not available to scripts: scripts have no file access',
    package.searchpath, 'x', './?.lua')
end)

test('the originals are not reachable through package.loaded or require', function()
  eq(package.loaded.os, os)
  eq(package.loaded.io, io)
  eq(package.loaded.debug, debug)
  eq(require('os').execute, os.execute)
  refused('debug.sethook is not available', require('debug').sethook, print)
end)

if #failures > 0 then
  error(#failures .. ' of ' .. count .. ' failed:\n' .. table.concat(failures, '\n'))
end
return count
