-- JSON decode/encode in the stock interpreter: our rapidjson module beside lua-cjson and dkjson.
--   lua5.4 bench/lua/json_bench.lua [path to rapidjson.so folder] [document]
-- Prints, per library and operation, the median time and the median (and range) of per-round ratios to lua-cjson.
local so_dir = arg[1] or 'src/Kesta.Lua/obj/cmake'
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
  local sorted = {}
  for i, x in ipairs(xs) do sorted[i] = x end
  table.sort(sorted)
  local n = #sorted
  if n % 2 == 1 then return sorted[(n + 1) // 2] end
  return (sorted[n // 2] + sorted[n // 2 + 1]) / 2
end

local function once(fn)
  -- Each sample starts from a collected heap, so no library pays for another's garbage.
  collectgarbage('collect')
  local t0 = os.clock()
  fn()
  return os.clock() - t0
end

-- Per library, the work of each operation over its own decoded copies of the documents.
local ops = { 'decode', 'encode', 'decode_small', 'encode_small', 'tiny', 'tiny_encode' }
for _, lib in ipairs(libs) do
  local m = lib.mod
  local decoded = m.decode(big)
  local decoded_small = {}
  for i, s in ipairs(small) do decoded_small[i] = m.decode(s) end
  decoded_tiny = {}
  for i, s in ipairs(tiny) do decoded_tiny[i] = m.decode(s) end
  lib.work = {
    decode = function() m.decode(big) end,
    encode = function() m.encode(decoded) end,
    decode_small = function() for _, s in ipairs(small) do m.decode(s) end end,
    encode_small = function() for _, t in ipairs(decoded_small) do m.encode(t) end end,
    tiny = function() for _ = 1, 20 do for _, s in ipairs(tiny) do m.decode(s) end end end,
    tiny_encode = function() for _ = 1, 20 do for _, t in ipairs(decoded_tiny) do m.encode(t) end end end,
  }
  lib.samples = {}
  for _, op in ipairs(ops) do lib.work[op](); lib.samples[op] = {} end -- warm up
end

-- Paired: each round times every library once per operation, back to back, in an order that rotates from round to
-- round, so that the machine's load changing between rounds moves both sides of a ratio alike. A ratio is taken
-- within its round (ours / lua-cjson), and the rounds' ratios give the median and the range. dkjson, far slower,
-- takes part in the first rounds only.
local rounds, dk_rounds = 15, 3
local base = libs[2]
local ratios = {}
for _, lib in ipairs(libs) do ratios[lib] = {} for _, op in ipairs(ops) do ratios[lib][op] = {} end end
for r = 1, rounds do
  for _, op in ipairs(ops) do
    local taken = {}
    for k = 0, #libs - 1 do
      local lib = libs[(r + k - 1) % #libs + 1]
      if lib.name ~= 'dkjson' or r <= dk_rounds then
        taken[lib] = once(lib.work[op])
        table.insert(lib.samples[op], taken[lib])
      end
    end
    for lib, t in pairs(taken) do table.insert(ratios[lib][op], t / taken[base]) end
  end
end

local function range(xs)
  local lo, hi = math.huge, -math.huge
  for _, x in ipairs(xs) do lo = math.min(lo, x); hi = math.max(hi, x) end
  return lo, hi
end

print(string.format('document: %s (%d bytes); small: %d documents, %d bytes in all', doc_path, #big, #small, small_bytes))
print(string.format('tiny: %d documents, decoded and encoded 20 times each; %d paired rounds (dkjson %d)', #tiny, rounds, dk_rounds))
local titles = { decode = 'decode 1MB', encode = 'encode 1MB', decode_small = 'decode small', encode_small = 'encode small', tiny = 'decode tiny', tiny_encode = 'encode tiny' }
print(string.format('%-14s %-18s %10s %26s', 'operation', 'library', 'median ms', 'ratio to lua-cjson (min-max)'))
for _, op in ipairs(ops) do
  for _, lib in ipairs(libs) do
    local lo, hi = range(ratios[lib][op])
    print(string.format('%-14s %-18s %10.2f %10.2f (%4.2f-%4.2f)', titles[op], lib.name, median(lib.samples[op]) * 1e3, median(ratios[lib][op]), lo, hi))
  end
end
print('(a ratio is the median of the per-round ratios, time relative to lua-cjson in the same round: below 1 is faster)')
