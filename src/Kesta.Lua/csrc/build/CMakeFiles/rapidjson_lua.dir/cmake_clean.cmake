file(REMOVE_RECURSE
  "CMakeFiles/rapidjson_lua.dir/rapidjson/rapidjson_module.cpp.o"
  "CMakeFiles/rapidjson_lua.dir/rapidjson/rapidjson_module.cpp.o.d"
  "rapidjson.pdb"
  "rapidjson.so"
)

# Per-language clean rules from dependency scanning.
foreach(lang CXX)
  include(CMakeFiles/rapidjson_lua.dir/cmake_clean_${lang}.cmake OPTIONAL)
endforeach()
