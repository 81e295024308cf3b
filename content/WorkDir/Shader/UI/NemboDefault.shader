{ "name": "UI/Nembo/Default" }
