-- Tests of the "rapidjson" module, written in Lua so that they run both inside the host
-- (Kesta.Lua.Tests runs this file) and in the stock interpreter:
--   lua5.4 -e "package.cpath='src/Kesta.Lua/obj/cmake/?.so;'..package.cpath" tests/lua/rapidjson_test.lua
local json = require 'rapidjson'

local failures, count = {}, 0

local function test(name, fn)
  count = count + 1
  local ok, err = pcall(fn)
  if not ok then failures[#failures + 1] = name .. ': ' .. tostring(err) end
end

local function eq(a, b, what)
  if a ~= b then error((what or 'value') .. ': expected ' .. tostring(b) .. ', got ' .. tostring(a), 2) end
end

local function fails(pattern, fn, ...)
  local ok, err = pcall(fn, ...)
  if ok then error('expected an error matching ' .. pattern, 2) end
  if not tostring(err):find(pattern, 1, true) then error('error "' .. tostring(err) .. '" lacks "' .. pattern .. '"', 2) end
end

test('round trip keeps shapes, empty array stays []', function()
  local text = '{"a":[1,2.5,null,true,"x"],"b":{},"c":[],"d":{"e":[[]]}}'
  eq(json.encode(json.decode(text), { sort_keys = true }), text)
end)

test('integers that fit stay integers, others are floats', function()
  eq(math.type(json.decode('42')), 'integer')
  eq(math.type(json.decode('-9223372036854775808')), 'integer')
  eq(math.type(json.decode('9223372036854775808')), 'float')
  eq(math.type(json.decode('1.0')), 'float')
  eq(json.encode(3), '3')
  eq(json.encode(3.0), '3.0')
  eq(json.encode(math.mininteger), '-9223372036854775808')
end)

test('numbers follow Lua rules exactly, even where the parser alone would crash or round', function()
  for _, t in ipairs({ '0.1', '1e2', '9223372036854775807', '9223372036854775808', '5e-324', '2.2250738585072011e-308',
                       '123456789012345678901234567890e-20', '109223334854775581.951160761' }) do
    local v = json.decode(t)
    eq(math.type(v), math.type(tonumber(t)), t)
    eq(v, tonumber(t), t)
  end
  eq(json.decode('[1.2' .. string.rep('2', 400) .. 'e-300]')[1], tonumber('1.2' .. string.rep('2', 400) .. 'e-300'))
end)

test('null decodes to the sentinel and encodes as null', function()
  local t = json.decode('{"v":null,"list":[null]}')
  eq(t.v, json.null)
  eq(t.list[1], json.null)
  eq(#t.list, 1)
  eq(json.encode({ json.null, 1 }), '[null,1]')
  eq(json.encode(json.null), 'null')
end)

test('object() and array() mark tables', function()
  eq(json.encode(json.array()), '[]')
  eq(json.encode(json.object()), '{}')
  eq(json.encode(json.object({ 1, 2 })), '{"1":1,"2":2}')
  eq(json.encode(json.array({})), '[]')
  local t = {}
  eq(json.array(t), t)
  eq(json.encode({}), '{}')
  eq(json.encode({}, { empty_table_as_array = true }), '[]')
  eq(json.encode(setmetatable({}, { __jsontype = 'array' })), '[]')
end)

test('tables that are not sequences become objects', function()
  eq(json.encode({ [1] = 'a', [3] = 'c' }, { sort_keys = true }), '{"1":"a","3":"c"}')
  eq(json.encode({ 'a', k = 'v' }, { sort_keys = true }), '{"1":"a","k":"v"}')
end)

test('pretty and sort_keys', function()
  eq(json.encode({ b = 1, a = { 1 } }, { pretty = true, sort_keys = true }), '{\n    "a": [\n        1\n    ],\n    "b": 1\n}')
end)

test('strings escape and keep UTF-8', function()
  local s = 'q"\\/\n\t\1 ünï ✓ 😀'
  eq(json.decode(json.encode(s)), s)
  eq(json.decode('"\\u00fc\\ud83d\\ude00"'), 'ü😀')
end)

test('encode refuses functions, threads, userdata, NaN and bad keys', function()
  fails('cannot encode a function value', json.encode, { f = print })
  fails('cannot encode a thread value', json.encode, coroutine.create(print))
  -- The host's room has no io.stdout; its vectors are userdata too.
  fails('cannot encode a userdata value', json.encode, io.stdout or CS.Vector3(1, 2, 3))
  fails('NaN or infinity', json.encode, 0 / 0)
  fails('NaN or infinity', json.encode, { math.huge })
  fails('table key of type boolean', json.encode, { [true] = 1 })
  fails('invalid UTF-8', json.encode, '\255')
  fails('invalid UTF-8', json.encode, { ['\192\128'] = 1 })
end)

test('maximum depth stops deep tables and cycles', function()
  local cyclic = {}
  cyclic.self = cyclic
  fails('nesting too deep (maximum depth 128)', json.encode, cyclic)
  local deep = {}
  local t = deep
  for _ = 1, 10 do t[1] = {}; t = t[1] end
  fails('maximum depth 5', json.encode, deep, { max_depth = 5 })
  eq(#json.encode(deep, { max_depth = 11 }), 22)
end)

test('max_depth is capped where the C stack is safe, and the cap itself encodes', function()
  fails('max_depth out of range (1 to 1000)', json.encode, {}, { max_depth = 1001 })
  fails('max_depth out of range (1 to 1000)', json.encode, {}, { max_depth = 100000 })
  local deep = {}
  local t = deep
  for _ = 1, 999 do t[1] = {}; t = t[1] end
  eq(#json.encode(deep, { max_depth = 1000 }), 2000)
  for _ = 1, 100000 do t[1] = {}; t = t[1] end
  fails('nesting too deep (maximum depth 1000)', json.encode, deep, { max_depth = 1000, sort_keys = true })
end)

test('invalid input gives nil and a message with the offset', function()
  local cases = {
    { '', 'The document is empty. (offset 0)' },
    { '[1,2', "Missing a comma or ']' after an array element. (offset 4)" },
    { '{"a":1} x', 'The document root must not be followed by other values. (offset 8)' },
    { '{"a" 1}', "Missing a colon after a name of object member. (offset 5)" },
    { '"\255"', 'Invalid encoding in string. (offset 1)' },
    { '"\244', 'Invalid encoding in string. (offset 1)' },
    { '"\240\159', 'Invalid encoding in string. (offset 1)' },
    { '"\\ude00"', 'The surrogate pair in string is invalid. (offset 8)' },
    { '"\\ud83d"', 'The surrogate pair in string is invalid. (offset 1)' },
    { 'false\0\0x', 'The document root must not be followed by other values. (offset 5)' },
    { '"abc', 'Missing a closing quotation mark in string. (offset 4)' },
    { '1e400', 'Number too big to be stored in double. (offset 0)' },
    { '[1, 2e308]', 'Number too big to be stored in double. (offset 4)' },
    { '-1e309', 'Number too big to be stored in double. (offset 0)' },
    { 'nul', 'Invalid value. (offset 3)' },
    { '[1,]', 'Invalid value. (offset 3)' },
  }
  for _, c in ipairs(cases) do
    local v, msg = json.decode(c[1])
    eq(v, nil, c[1])
    eq(msg, c[2], c[1])
  end
  fails('bad argument #1', json.decode, {})
end)

test('a million levels of nesting is an error, not a crash', function()
  local v, msg = json.decode(string.rep('[', 1000000))
  eq(v, nil)
  assert(msg:find('(offset 1000000)', 1, true), msg)
  v, msg = json.decode(string.rep('[', 1000000) .. string.rep(']', 1000000))
  eq(v, nil)
  eq(msg, 'nesting too deep (more than 1000 levels)')
  v, msg = json.decode(string.rep('{"a":', 1000000) .. '1' .. string.rep('}', 1000000))
  eq(msg, 'nesting too deep (more than 1000 levels)')
  v = json.decode(string.rep('[', 1000) .. string.rep(']', 1000))
  eq(type(v), 'table')
end)

test('truncated input at every length is an error', function()
  local text = '{"a":[1,2.5e3,{"b":"ü"}],"c":true,"d":null}'
  for n = 0, #text - 1 do
    local v, msg = json.decode(text:sub(1, n))
    if v ~= nil and n ~= 0 then error('prefix of length ' .. n .. ' decoded') end
    assert(msg, 'no message for length ' .. n)
  end
end)

-- Inside the host, scripts have no file access (the host binds its classes under CS).
local in_host = rawget(_G, 'CS') ~= nil

if in_host then test('load and dump are refused inside the host', function()
  fails('rapidjson.load is not available to scripts: scripts have no file access', json.load, '/etc/passwd')
  fails('rapidjson.dump is not available to scripts: scripts have no file access', json.dump, {}, '/tmp/x.json')
end) else test('load and dump files; I/O failure is nil and a message', function()
  local path = os.tmpname()
  assert(json.dump({ k = { 1, 2 } }, path))
  local t = json.load(path)
  eq(t.k[2], 2)
  os.remove(path)
  local v, msg = json.load(path)
  eq(v, nil)
  assert(msg:find('cannot open', 1, true), msg)
  v, msg = json.dump({}, '/nonexistent-dir/x.json')
  eq(v, nil)
  assert(msg:find('cannot open', 1, true), msg)
end) end

if #failures > 0 then
  error(#failures .. ' of ' .. count .. ' failed:\n' .. table.concat(failures, '\n'))
end
print(count .. ' rapidjson tests passed')
return count
