-- JSON decode/encode in the stock interpreter: our rapidjson module beside lua-cjson and dkjson.
--   lua5.4 bench/lua/json_bench.lua [path to rapidjson.so folder] [document]
-- Prints the median of several timed runs per library and operation, and the ratio to lua-cjson.
local so_dir = arg[1] or 'src/Kesta.Lua/csrc/build'
local doc_path = arg[2] or '../shared/data/levels-1mb.json'
package.cpath = so_dir .. '/?.so;' .. package.cpath

local decoded_tiny
local libs = {
  { name = 'rapidjson (ours)', mod = require 'rapidjson' },
  { name = 'lua-cjson', mod = require 'cjson' },
  { name = 'dkjson', mod = require 'dkjson' },
}

local f = assert(io.open(doc_path, 'rb'))
local big = f:read('a')
f:close()

-- Many small documents (a few KB each): one per level of the big one, re-encoded by cjson so every library reads the same bytes.
local cjson = require 'cjson'
local small = {}
for _, level in ipairs(cjson.decode(big).levels or {}) do
  small[#small + 1] = cjson.encode(level)
end
if #small == 0 then small = { '{"id":1,"name":"x","items":[1,2,3],"ok":true}' } end
-- And tiny ones (tens of bytes), where the cost per call dominates.
local tiny = {}
for _, level in ipairs(cjson.decode(big).levels or {}) do
  for _, box in ipairs(level.boxes or {}) do tiny[#tiny + 1] = cjson.encode(box) end
end
local small_bytes = 0
for _, s in ipairs(small) do small_bytes = small_bytes + #s end

local function median(xs)
  table.sort(xs)
  return xs[(#xs + 1) // 2]
end

local function time(runs, fn)
  local samples = {}
  fn() -- warm up
  for r = 1, runs do
    -- Each sample starts from a collected heap, so no library pays for another's garbage.
    collectgarbage('collect')
    local t0 = os.clock()
    fn()
    samples[r] = os.clock() - t0
  end
  return median(samples)
end

local results = {}
for _, lib in ipairs(libs) do
  local m = lib.mod
  local decoded = m.decode(big)
  local decoded_small = {}
  for i, s in ipairs(small) do decoded_small[i] = m.decode(s) end
  decoded_tiny = {}
  for i, s in ipairs(tiny) do decoded_tiny[i] = m.decode(s) end
  local runs = lib.name == 'dkjson' and 3 or 15
  results[#results + 1] = {
    name = lib.name,
    decode = time(runs, function() m.decode(big) end),
    encode = time(runs, function() m.encode(decoded) end),
    decode_small = time(runs, function() for _, s in ipairs(small) do m.decode(s) end end),
    encode_small = time(runs, function() for _, t in ipairs(decoded_small) do m.encode(t) end end),
    tiny = time(runs, function() for _ = 1, 20 do for _, s in ipairs(tiny) do m.decode(s) end end end),
    tiny_encode = time(runs, function() for _ = 1, 20 do for _, t in ipairs(decoded_tiny) do m.encode(t) end end end),
  }
end

local base = results[2]
print(string.format('document: %s (%d bytes); small: %d documents, %d bytes in all', doc_path, #big, #small, small_bytes))
print(string.format('tiny: %d documents, decoded and encoded 20 times each', #tiny))
print(string.format('%-18s %16s %16s %16s %16s %16s %16s', 'library', 'decode 1MB ms', 'encode 1MB ms', 'decode small ms', 'encode small ms', 'decode tiny ms', 'encode tiny ms'))
for _, r in ipairs(results) do
  print(string.format('%-18s %8.2f (%4.2fx) %8.2f (%4.2fx) %8.2f (%4.2fx) %8.2f (%4.2fx) %8.2f (%4.2fx) %8.2f (%4.2fx)', r.name,
    r.decode * 1e3, r.decode / base.decode, r.encode * 1e3, r.encode / base.encode,
    r.decode_small * 1e3, r.decode_small / base.decode_small, r.encode_small * 1e3, r.encode_small / base.encode_small,
    r.tiny * 1e3, r.tiny / base.tiny, r.tiny_encode * 1e3, r.tiny_encode / base.tiny_encode))
end
print('(ratios are time relative to lua-cjson: below 1 is faster)')
